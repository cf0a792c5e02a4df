/*
 * Loads the real tutorial level and checks its overlay in three cases: a first play, a player
 * whose stored record says it was seen, and a skip. Play runs the first two with the autoplayer
 * and returns the texts shown and whether the level was won; the skip test sets up the scene
 * itself and taps the button. The stored user record links the cases, as finishing or skipping
 * writes the flag that suppresses the overlay next time.
 */
using Brevalon.Autoplay;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Tutorial;

namespace Brevalon.Tests.Game;

public class TutorialLevelTests : GameTest
{
    // The shipped tutorial level, played by the autoplayer with a user record as stored.
    private (List<string> Texts, bool Won) Play(string? storedUserRecord)
    {
        // The record has to be stored before the user service is constructed, and the service
        // before the scene is loaded. Null leaves the store empty, as for a new player.
        if (storedUserRecord is not null) Store.SetString("UserInfo", storedUserRecord);
        KhcUserInfoService.Instance!.Construct([]);
        RepositoryContent.Attach(World).LoadScene("TutorialLevel0");
        World.InputSource = new Autoplayer();
        bool won = false;
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => won = true);
        World.AddModule(new LevelAutoStart()).StartSoon();
        // Each step as it starts (a step may last less than a frame when the shot needs no turn), then the
        // closing text as the overlay shows it.
        var texts = new List<string>();
        Host.Step();
        // Inactive items are included because later steps may not be active yet when the handlers
        // are attached.
        foreach (var item in World.FindAll<KorTutorialItem>(includeInactive: true)) item.OnStarted += () => texts.Add(item.Text);
        bool closingShown = false;
        Host.RunUntil(() =>
        {
            // An index equal to the item count means every step is done: with three steps, index
            // 3. The condition is evaluated repeatedly, so the flag keeps the closing text from
            // being added twice.
            if (!closingShown && World.FindFirst<KorTutorialController>() is { InfoLabel: { } label } c && c.Index == c.TutorialItemDefinitions.Count)
            {
                texts.Add(label.Text);
                closingShown = true;
            }
            return won;
        }, 60 * 60);
        return (texts, won);
    }

    [Fact]
    public void The_first_play_teaches_hold_drag_and_let_go_and_the_autoplayer_gets_through_it_and_wins()
    {
        var (texts, won) = Play(storedUserRecord: null);
        Assert.True(won);
        Assert.Equal(new[] { "Hold", "Drag sideways to turn the chair", "Let go when the line turns green", "That's it! Fly from chair\nto chair to the sofa." }, texts);
        Assert.False(World.FindFirst<KorTutorialController>(includeInactive: true)!.SceneObject.ActiveSelf);
        Assert.Equal(1f, World.Time.TimeScale);
        Assert.Equal("{\"UserName\":\"You\",\"TutorialSeen\":true}", Store.Raw("UserInfo"));
    }

    [Fact]
    public void A_player_who_has_seen_it_plays_the_level_without_it()
    {
        var (texts, won) = Play("{\"UserName\":\"Ana\",\"TutorialSeen\":true}");
        Assert.True(won);
        Assert.Empty(texts);
    }

    [Fact]
    public void Skip_closes_the_overlay_at_its_first_step_and_the_record_notes_it_seen()
    {
        KhcUserInfoService.Instance!.Construct([]);
        RepositoryContent.Attach(World).LoadScene("TutorialLevel0");
        World.AddModule(new LevelAutoStart()).StartSoon();
        KorTutorialController? tutorial = null;
        // The search result is assigned inside the condition, so the controller found on the
        // successful check is the one used below.
        Assert.True(Host.RunUntil(() => (tutorial = World.FindFirst<KorTutorialController>()) is { CurrentItem.IsRunning: true }, 60 * 10));
        Assert.Equal("Hold", tutorial!.InfoLabel!.Text);

        var skip = tutorial.QuitButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Press and release share one moment just after the current time, which makes a tap that
        // falls within the next steps.
        double t = World.Time.RealTimeSinceStart + 0.001;
        Host.Script.Down(t, skip.X, skip.Y).Up(t);
        Host.Step(3);

        Assert.False(tutorial.SceneObject.ActiveSelf);
        Assert.Equal("{\"UserName\":\"You\",\"TutorialSeen\":true}", Store.Raw("UserInfo"));
        // Leaving the tutorial early must also leave time running at normal speed.
        Assert.Equal(1f, World.Time.TimeScale);
    }
}
