using System.Numerics;
using Brevalon.Engine;
using Brevalon.Tests.Support;
using Brevalon.Toolkit.Input;

namespace Brevalon.Tests.Toolkit;

public class SwipeInputTests : GameTest
{
    private const double F = HeadlessHost.FrameSeconds;

    // A drag from (100, 100) through the given offsets, one offset a frame, then a lift.
    private void Drag(params (float X, float Y)[] offsets)
    {
        Host.Step();
        double t = World.Time.RealTimeSinceStart + 0.001;
        Host.Script.Down(t, 100, 100);
        for (int i = 0; i < offsets.Length; i++) Host.Script.Move(t + (i + 1) * F, 100 + offsets[i].X, 100 + offsets[i].Y);
        Host.Script.Up(t + (offsets.Length + 1) * F);
        Host.Step(offsets.Length + 4);
    }

    private List<KorSwipeData> Swipes(bool onlyAfterRelease)
    {
        var detector = Make("Swipes", typeof(KorSwipeDetector)).GetComponent<KorSwipeDetector>()!;
        detector.DetectSwipeOnlyAfterRelease = onlyAfterRelease;
        var seen = new List<KorSwipeData>();
        detector.OnSwipe += seen.Add;
        return seen;
    }

    public static TheoryData<bool, (float, float)[], string> SwipeCases => new()
    {
        // More than 20 pixels along an axis is a swipe; exactly 20 is not.
        { false, new[] { (20f, 0f) }, "" },
        { false, new[] { (21f, 0f) }, "Right" },
        { true, new[] { (0f, -21f) }, "Down" },
        // A tie goes to the horizontal axis.
        { false, new[] { (30f, 30f) }, "Right" },
        { false, new[] { (-30f, 30f) }, "Left" },
        // While moving, each swipe is measured from the point of the last; the 10 pixels left at the lift are not one.
        { false, new[] { (30f, 0f), (60f, 0f), (90f, 0f), (100f, 0f) }, "Right Right Right" },
        // Only at the lift: one swipe for the whole drag.
        { true, new[] { (30f, 0f), (60f, 0f), (90f, 0f), (100f, 0f) }, "Right" },
        { true, new[] { (10f, 5f), (10f, 60f) }, "Up" },
    };

    [Theory]
    [MemberData(nameof(SwipeCases))]
    public void Drags_are_classified_by_distance_axis_and_mode(bool onlyAfterRelease, (float, float)[] offsets, string expected)
    {
        var seen = Swipes(onlyAfterRelease);
        Drag(offsets);
        Assert.Equal(expected, string.Join(" ", seen.Select(s => s.Direction)));
    }

    [Fact]
    public void A_swipe_detected_at_the_lift_names_the_touch_start_as_its_end_position_and_the_lift_as_its_start()
    {
        var seen = Swipes(onlyAfterRelease: true);
        Drag((50f, 0f), (100f, 0f));
        var s = Assert.Single(seen);
        Assert.Equal(new KorSwipeData(KorSwipeDirection.Right, new Vector2(100, 100), new Vector2(200, 100)), s);
    }

    [Fact]
    public void Quick_taps_far_apart_are_no_swipe()
    {
        // A tap that went down and up in one frame used to show only its end, measured from the last tap.
        var seen = Swipes(onlyAfterRelease: false);
        Host.Step();
        double t = World.Time.RealTimeSinceStart + 0.001;
        Host.Script.Down(t, 100, 100).Up(t).Down(t + 5 * F, 400, 700).Up(t + 5 * F);
        Host.Step(10);
        Assert.Empty(seen);
    }

    [Theory]
    [InlineData(false, "started (100, 100); swipe (-80, 0) in 0.05 s")]
    [InlineData(true, "")]
    public void The_vector_detector_reports_start_minus_end_and_the_duration_unless_the_touch_began_on_UI(bool onUi, string expected)
    {
        var canvas = Make("Canvas", typeof(RectTransform), typeof(Canvas));
        if (onUi)
        {
            var panel = new SceneObject(World, "Panel");
            panel.Transform.SetParent(canvas.Transform, false);
            panel.AddComponent<RectTransform>().StretchToParent();
            panel.AddComponent<Image>();
        }
        var detector = Make("Vector", typeof(KorSwipeVectorDetector)).GetComponent<KorSwipeVectorDetector>()!;
        var log = new List<string>();
        detector.OnSwipeStarted += p => log.Add($"started ({p.X}, {p.Y})");
        detector.OnSwipe += (v, d) => log.Add($"swipe ({v.X}, {v.Y}) in {d:0.00} s");
        Drag((40f, 0f), (80f, 0f));
        Assert.Equal(expected, string.Join("; ", log));
    }

    [Fact]
    public void The_steering_axes_follow_the_first_touch_movement_and_are_clamped()
    {
        var values = new List<(float H, float V)>();
        var probe = Make("Probe", typeof(AxisProbe)).GetComponent<AxisProbe>()!;
        probe.Values = values;
        Host.Step(2);
        Assert.All(values, v => Assert.Equal((0f, 0f), v));
        values.Clear();
        // Down, then 3 px up (no horizontal movement), then 200 px left in one frame.
        Drag((0f, 3f), (-200f, 3f));
        Assert.Contains((0f, 3f * F_(1) * 1f), values);
        Assert.Contains((-1f, 0f), values);
    }

    private static float F_(int frames) => (float)(frames * F);

    private sealed class AxisProbe : Behaviour
    {
        public List<(float, float)>? Values;

        protected override void Update()
            => Values?.Add((KorInputUtil.GetCrossPlatformHorizontalAxis(1f), KorInputUtil.GetCrossPlatformVerticalAxis(1f)));
    }
}
