/*
 * Feeds scripted touches to a joystick and checks its values, its ring and its knob. Build lays
 * out the area, ring and knob, and the tests then queue touches on the host's script and step
 * until they have been played. Finger offsets are in screen pixels and knob positions in canvas
 * units, at two units to the pixel.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.UI;

public class JoystickTests : EngineTest
{
    /// <summary>A full-screen joystick area with a ring of 300 canvas units (radius 75 screen pixels at scale 0.5).</summary>
    private Joystick Build()
    {
        var canvas = UiScene.Canvas(World);
        var area = UiScene.Element(canvas.SceneObject, "Area", Vector2.Zero, Vector2.Zero);
        area.GetComponent<RectTransform>()!.StretchToParent();
        var stick = area.AddComponent<Joystick>();
        var ring = UiScene.Element(area, "Ring", new Vector2(540, 400), new Vector2(300, 300));
        // The ring shows up under the finger, so its image must not take the pointer from the area
        // that holds the joystick.
        ring.AddComponent<Image>().raycastTarget = false;
        var knob = UiScene.Element(ring, "Knob", Vector2.Zero, new Vector2(100, 100));
        var krt = knob.GetComponent<RectTransform>()!;
        // Element anchors to the bottom left. With the anchors moved to the middle, an
        // anchoredPosition of zero is the ring's centre, as the tests expect of a knob at rest.
        krt.anchorMin = krt.anchorMax = new Vector2(0.5f, 0.5f);
        stick.background = ring.GetComponent<RectTransform>();
        stick.handle = krt;
        // Awake ran before the ring was assigned: hide it the way an authored scene would start.
        ring.SetActive(false);
        Host.Step();
        return stick;
    }

    /// <summary>
    /// Offsets are divided by the 75 pixel radius and cut to length 1: -37.5 gives -0.5, -300 gives
    /// -1, and (300, 300) keeps its direction at 0.7071 on each axis.
    /// </summary>
    public static TheoryData<float, float, float, float> DragCases => new()
    {
        // Finger offset from where it went down (screen pixels) -> horizontal, vertical.
        { 0, 0, 0, 0 },
        { 75, 0, 1, 0 },
        { -37.5f, 0, -0.5f, 0 },
        { 0, 37.5f, 0, 0.5f },
        { 0, -300, 0, -1 },
        { 300, 300, 0.70710677f, 0.70710677f },
    };

    [Theory]
    [MemberData(nameof(DragCases))]
    public void Values_follow_a_scripted_drag_from_where_the_finger_went_down(float dx, float dy, float h, float v)
    {
        var stick = Build();
        // The script runs on the world's clock, which Build has already moved on by a frame. The
        // move comes 0.05 s, or three frames, after the touch, so six steps cover both.
        double t = World.Time.RealTimeSinceStart;
        Host.Script.Down(t, 200, 300).Move(t + 0.05, 200 + dx, 300 + dy);
        Host.Step(6);

        Assert.True(stick.IsHeld);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.Equal(new Vector2(stick.Horizontal, stick.Vertical), stick.Direction);
        Assert.InRange(stick.Direction.Length(), 0f, 1.0001f);
        // The ring appeared under the finger; the knob sits at the clamped offset inside it (canvas units).
        var ring = stick.background!;
        Assert.True(ring.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(200, 300), ring.ScreenRect.Center);
        // 150 is the ring's radius in canvas units, half of 300; a value of -0.5 puts the knob at
        // -75.
        Assert.Equal(new Vector2(h, v) * 150f, stick.handle!.anchoredPosition);
    }

    [Fact]
    public void Lifting_the_finger_reads_zero_and_hides_the_ring_and_a_new_touch_starts_where_it_lands()
    {
        var stick = Build();
        Host.Script.Down(0.1, 200, 300).Move(0.15, 260, 300).Up(0.2).Down(0.3, 400, 700).Move(0.35, 400, 660);
        // Stops between the lift at 0.2 and the second touch at 0.3.
        Host.RunUntil(() => World.Time.RealTimeSinceStart >= 0.22, 60);
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.background!.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, stick.handle!.anchoredPosition);

        Host.RunUntil(() => World.Time.RealTimeSinceStart >= 0.4, 60);
        Assert.Equal(new Vector2(400, 700), stick.background.ScreenRect.Center);
        // Measured from the second touch: 660 - 700 = -40 pixels over a radius of 75.
        Assert.Equal(-40f / 75f, stick.Vertical, 3);
        Assert.Equal(0f, stick.Horizontal, 3);
    }
}
