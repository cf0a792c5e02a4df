using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A chair's countdown: while it runs, the fill image drains from full to empty over <see cref="totalTime"/>
/// seconds and its colour moves towards red at <see cref="colorLerpVal"/> per second. The first pass that
/// finds no time left sets <see cref="IsCountDownFinished"/> for good; the chair launches on it.
/// </summary>
public class CountDownTimer : Behaviour
{
    public SceneObject? timerImage;
    public Image? fillImage;
    public float colorLerpVal;
    [AuthoredRange(0.05, 3600)]
    public float totalTime;
    private float currentTime;
    private Color initialColor;
    private bool startCountDown;
    private bool isCountDownFinished;

    /// <summary>
    /// Writing starts (true, from the full time) or pauses (false) the countdown, and shows the timer's
    /// visual either way.
    /// </summary>
    public bool StartCountDown
    {
        get => startCountDown;
        set
        {
            startCountDown = value;
            // A countdown that is not running sleeps in LateUpdate (it would only return); starting one wakes it.
            if (value) WakePhase(LifecyclePhase.LateUpdate);
            debug.Log("Seting Start Countdown");
            if (timerImage.IsAlive()) timerImage!.SetActive(true);
            if (value) currentTime = totalTime;
        }
    }

    /// <summary>The countdown has run out; nothing clears it within a level.</summary>
    public bool IsCountDownFinished
    {
        get => isCountDownFinished;
        set => isCountDownFinished = value;
    }

    /// <summary>Remaining seconds.</summary>
    public float CurrentTime => currentTime;

    public void StartTimer() => StartCountDown = true;

    /// <summary>Hides the dial (the chair has thrown); the countdown itself is not changed.</summary>
    public void HideDial()
    {
        if (timerImage.IsAlive()) timerImage!.SetActive(false);
    }

    /// <summary>Puts a running countdown back to the full time, quietly (a tutorial holds it while the player reads).</summary>
    public void Refill()
    {
        if (!startCountDown) return;
        currentTime = totalTime;
        if (fillImage.IsAlive())
        {
            fillImage!.Color = initialColor;
            fillImage.FillAmount = 1f;
        }
    }

    protected override void Start()
    {
        if (fillImage.IsAlive()) initialColor = fillImage!.Color;
        if (timerImage.IsAlive()) timerImage!.SetActive(false);
        if (fillImage.IsAlive()) fillImage!.FillAmount = 0f;
    }

    protected override void LateUpdate()
    {
        if (!startCountDown)
        {
            SleepPhase(LifecyclePhase.LateUpdate);
            return;
        }
        if (currentTime > 0f)
        {
            currentTime -= World.Time.DeltaTime;
            if (fillImage.IsAlive())
            {
                fillImage!.Color = Color.Lerp(initialColor, Color.Red, MathEx.Clamp01((totalTime - currentTime) * colorLerpVal));
                fillImage.FillAmount = currentTime / totalTime;
            }
        }
        else
        {
            startCountDown = false;
            isCountDownFinished = true;
        }
    }
}
