using System.Numerics;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Tests.Support;

/// <summary>
/// Tiny gameplay scenes built in code: an on-screen joystick over the whole screen, chairs with their
/// countdown, and a pointer driven one frame at a time.
/// </summary>
public abstract class GameplayTest : GameTest
{
    /// <summary>Where the finger first goes down; the joystick ring centres itself there.</summary>
    protected static readonly Vector2 PadCentre = new(270f, 300f);

    /// <summary>Ring radius in screen pixels (200 canvas units at the headless scale of 0.5).</summary>
    protected const float PadRadius = 50f;

    protected Joystick MakeJoystick()
    {
        using (World.BeginLifecycleBatch())
        {
            var canvas = new SceneObject(World, "Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var pad = new SceneObject(World, "Joystick");
            pad.Transform.SetParent(canvas.Transform);
            pad.AddComponent<RectTransform>().StretchToParent();
            var ring = new SceneObject(World, "Ring");
            ring.Transform.SetParent(pad.Transform);
            var ringRect = ring.AddComponent<RectTransform>();
            ringRect.sizeDelta = new Vector2(200f, 200f);
            var joystick = pad.AddComponent<Joystick>();
            joystick.background = ringRect;
            return joystick;
        }
    }

    /// <summary>Presses the pointer at the pad centre; it takes effect in the next frame.</summary>
    protected void Press(Vector2? at = null) => Host.Script.Down(Now, (at ?? PadCentre).X, (at ?? PadCentre).Y);

    /// <summary>Moves the held pointer to the pad centre plus a deflection in [-1, 1] per axis.</summary>
    protected void Deflect(float x, float y) => Host.Script.Move(Now, PadCentre.X + x * PadRadius, PadCentre.Y + y * PadRadius);

    protected void Release() => Host.Script.Up(Now);

    private double Now => World.Time.RealTimeSinceStart;

    /// <summary>
    /// A chair at <paramref name="position"/> facing +Z: indicator, snap point, chair back, a shot point
    /// tilted <paramref name="shotTilt"/> degrees back from straight up towards +Z, and a countdown.
    /// </summary>
    protected ChairController MakeChair(string name = "Chair", Vector3 position = default, float totalTime = 3f, float shotTilt = 45f, bool withIndicator = true, bool withTimer = true)
    {
        using (World.BeginLifecycleBatch())
        {
            var root = new SceneObject(World, name);
            root.Transform.Position = position;
            var chair = root.AddComponent<ChairController>();
            if (withIndicator) chair.indicator = Child(root, "Indicator");
            chair.snapPoint = Child(root, "SnapPoint");
            chair.chairbackrotate = Child(root, "Back");
            chair.chairbackrotate.Transform.LocalEulerAngles = new Vector3(-20f, 0f, 0f);
            var shot = Child(root, "ShotPoint");
            shot.Transform.LocalEulerAngles = new Vector3(shotTilt, 0f, 0f);
            chair.shotPoint = shot.Transform;
            if (withTimer)
            {
                var timerObj = Child(root, "Countdown");
                var timer = timerObj.AddComponent<CountDownTimer>();
                timer.totalTime = totalTime;
                timer.colorLerpVal = 1f / totalTime;
                timer.timerImage = Child(timerObj, "TimerVisual");
                timer.fillImage = Child(timer.timerImage, "Fill").AddComponent<Image>();
                timer.fillImage.color = Color.Green;
            }
            return chair;
        }
    }

    protected static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    protected static float Heading(Transform t)
    {
        float y = MathEx.ToEuler(t.Rotation).Y;
        return y > 180f ? y - 360f : y;
    }
}
