/*
 * Checks the chair's CountDownTimer as the player sees it and as other code reads it: the fill
 * amount and colour, the visibility of the image, and the flags for running and finished. Each
 * test builds a chair, steps once so that the timer is initialised, then starts it and compares it
 * after known stretches of time. The fill follows the share of the total time that is left, while
 * the colour has its own pace set by colorLerpVal.
 */
using Brevalon.Engine;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class CountDownTimerTests : GameplayTest
{
    [Fact]
    public void The_fill_drains_and_reddens_over_the_total_time_then_the_finished_flag_stays()
    {
        var chair = MakeChair(totalTime: 2f);
        var timer = chair.GetComponentInChildren<CountDownTimer>()!;
        timer.colorLerpVal = 1f; // red after one second of countdown
        Host.Step();
        Assert.False(timer.timerImage!.ActiveSelf);
        Assert.Equal(0f, timer.fillImage!.FillAmount);

        timer.StartTimer();
        Assert.True(timer.timerImage.ActiveSelf);
        Host.StepSeconds(0.5);
        // After 0.5 of 2 seconds the fill is 1 - 0.5 / 2 = 0.75, while the colour, which needs one
        // second, is already halfway.
        Assert.Equal(0.75f, timer.fillImage.FillAmount, 0.01f);
        var half = Color.Lerp(Color.Green, Color.Red, 0.5f);
        Assert.Equal(half.R, timer.fillImage.Color.R, 0.02f);
        Assert.Equal(half.G, timer.fillImage.Color.G, 0.02f);
        Host.StepSeconds(1.0);
        Assert.Equal(0.25f, timer.fillImage.FillAmount, 0.01f);
        Assert.Equal(Color.Red, timer.fillImage.Color);
        Assert.False(timer.IsCountDownFinished);

        // Brings the countdown to 2.1 seconds, just past its total, so it has stopped itself; the
        // image stays visible.
        Host.StepSeconds(0.6);
        Assert.True(timer.IsCountDownFinished);
        Assert.False(timer.StartCountDown);
        Assert.True(timer.timerImage.ActiveSelf);

        timer.StartTimer(); // a restart runs again, but the finished flag is never cleared
        Assert.True(timer.IsCountDownFinished);
        Host.StepSeconds(0.5);
        Assert.Equal(0.75f, timer.fillImage.FillAmount, 0.01f);
    }

    [Fact]
    public void Writing_false_pauses_the_countdown_and_still_shows_the_visual()
    {
        var chair = MakeChair(totalTime: 1f);
        var timer = chair.GetComponentInChildren<CountDownTimer>()!;
        Host.Step();
        timer.StartCountDown = true;
        Host.StepSeconds(0.5);
        // Hidden by hand, so that finding it active again shows that writing false to
        // StartCountDown switches it on.
        timer.timerImage!.SetActive(false);
        timer.StartCountDown = false;
        Assert.True(timer.timerImage.ActiveSelf);
        float left = timer.CurrentTime;
        // Twice the total time: a countdown that still ran would have finished here.
        Host.StepSeconds(2);
        Assert.Equal(left, timer.CurrentTime);
        Assert.False(timer.IsCountDownFinished);
    }
}
