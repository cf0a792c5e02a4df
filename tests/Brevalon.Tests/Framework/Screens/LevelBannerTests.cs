/*
 * Verifies the banner that displays the player's level number and may hide itself after a set
 * time. Enabling it reads the stored level record, writes the displayed index plus one into a
 * label and, when the duration is positive, starts a timer that ends in Hide. Showing again
 * restarts that timer and hiding drops it. Tests build the banner through one helper, which also
 * sets the shared label field, and count frames at 60 per second.
 */
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Level;
using Brevalon.Framework.Screens;

namespace Brevalon.Tests.Framework.Screens;

public class LevelBannerTests : ScreensTest
{
    /// <summary>
    /// Counts calls to Hide from both the timer and the test, so a repeated hide is visible even
    /// when the banner looks the same.
    /// </summary>
    private sealed class CountingBanner : KhcFakeLevelIndexTextView
    {
        public int Hides;

        public override void Hide()
        {
            Hides++;
            base.Hide();
        }
    }

    /// <summary>
    /// Set by Banner, so it is null until a test has called that helper.
    /// </summary>
    private TextLabel _label = null!;

    /// <summary>
    /// Creates the label and a banner wired to it. The duration defaults to 0, which means no
    /// timer; format and visibility are authored only when given, so the component's own defaults
    /// stay in force otherwise.
    /// </summary>
    private T Banner<T>(float durationToHide = 0f, string? format = null, bool? canChangeVisibilitySelf = null) where T : KhcFakeLevelIndexTextView, new()
    {
        _label = new SceneObject(World, "Label").AddComponent<TextLabel>();
        var fields = new List<(string, object?)> { ("txtFakeLevelIndex", _label), ("durationToHide", durationToHide) };
        if (format is not null) fields.Add(("textFormat", format));
        if (canChangeVisibilitySelf is { } c) fields.Add(("canChangeVisibilitySelf", c));
        return View<T>("Banner", fields: fields.ToArray());
    }

    /// <summary>
    /// Without a record the index counts as 0 and shows "Level 1"; a stored 41 shows 42. A format
    /// without a placeholder is shown unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, null, "Level 1")]
    [InlineData(41, null, "Level 42")]
    [InlineData(0, "Stage", "Stage")]
    [InlineData(6, "{0}. Level", "7. Level")]
    public void Shows_the_stored_displayed_level_plus_one_when_enabled(int? storedFakeIndex, string? format, string expected)
    {
        // The current index is set to 3 so that reading the wrong one of the two would show "Level
        // 4" in each stored case.
        if (storedFakeIndex is { } f) KhcPrefKeys.LevelInfo.SetObject(new KhcLevelInfoEntity { CurrentLevelIndex = 3, FakeLevelIndex = f });

        Banner<KhcFakeLevelIndexTextView>(format: format);

        Assert.Equal(expected, _label.Text);
    }

    [Fact]
    public void The_default_format_reads_Level_and_the_number()
        => Assert.Equal("Level {0}", new SceneObject(World, "Banner").AddComponent<KhcFakeLevelIndexTextView>().TextFormat);

    [Fact]
    public void Each_enable_reads_the_record_as_stored_at_that_moment()
    {
        var banner = Banner<KhcFakeLevelIndexTextView>();
        // Stored after the banner was first enabled; the label picks it up only through the next
        // enable.
        KhcPrefKeys.LevelInfo.SetObject(new KhcLevelInfoEntity { FakeLevelIndex = 4 });

        banner.SceneObject.SetActive(false);
        banner.SceneObject.SetActive(true);

        Assert.Equal("Level 5", _label.Text);
    }

    [Fact]
    public void Hides_after_its_duration_and_stays_active_by_default()
    {
        var banner = Banner<CountingBanner>(durationToHide: 2f);
        var group = banner.GetComponent<UiGroup>()!;

        // 2 s is 120 frames, so nothing may happen at 119.
        Host.Step(119);
        Assert.Equal(0, banner.Hides);
        Assert.True(group.Interactable);
        Host.Step();
        Assert.Equal(1, banner.Hides);
        Assert.False(group.Interactable);
        Host.Step(FadeFrames);
        Assert.Equal(0f, group.Alpha);
        // Faded out but still active: by default the banner may not deactivate its own object.
        Assert.True(banner.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hides_itself_away_when_it_may_change_its_own_visibility()
    {
        var banner = Banner<KhcFakeLevelIndexTextView>(durationToHide: 1f, canChangeVisibilitySelf: true);
        // 60 frames for the one-second timer, then the fade, after which the object is
        // deactivated.
        Host.Step(60 + FadeFrames);
        Assert.False(banner.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Without_a_positive_duration_it_never_hides_by_itself(float duration)
    {
        var banner = Banner<CountingBanner>(durationToHide: duration);
        // Ten seconds, long enough to expose a timer started by mistake.
        Host.Step(600);
        Assert.Equal(0, banner.Hides);
        Assert.Equal(1f, banner.GetComponent<UiGroup>()!.Alpha);
    }

    [Fact]
    public void Showing_again_replaces_the_pending_timer()
    {
        var banner = Banner<CountingBanner>(durationToHide: 2f);
        Host.Step(60);

        // The first timer was due at frame 120. Restarting at 60 moves the hide to 180, so the
        // count is still 0 at frame 179.
        banner.Show();
        Host.Step(119);
        Assert.Equal(0, banner.Hides);
        Host.Step();
        Assert.Equal(1, banner.Hides);
        Host.Step(300);
        Assert.Equal(1, banner.Hides);
    }

    [Fact]
    public void Hiding_cancels_the_pending_timer()
    {
        var banner = Banner<CountingBanner>(durationToHide: 2f);
        Host.Step(60);
        banner.Hide();
        // With the duration at 0 the next Show starts no timer, so any further hide could come
        // only from the old one.
        banner.DurationToHide = 0f;
        Host.Step(10);
        banner.Show();

        Host.Step(300);

        // The single hide is the explicit call; the old timer, due at frame 120, would have made
        // it two and faded the banner out.
        Assert.Equal(1, banner.Hides);
        Assert.Equal(1f, banner.GetComponent<UiGroup>()!.Alpha);
    }

    [Fact]
    public void Destroying_the_banner_drops_its_timer()
    {
        var banner = Banner<CountingBanner>(durationToHide: 1f);
        EngineObject.Destroy(banner.SceneObject);
        Host.Step(120);
        Assert.Equal(0, banner.Hides);
        Assert.Empty(Errors);
    }
}
