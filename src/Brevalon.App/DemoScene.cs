/*
 * Builds a demo level in code and animates it with three small behaviours. Build places the
 * furniture, snacks, character, camera and effects, then hands over to BuildUi for the canvas. The
 * order matters where objects are wired together: the seat list, path line and landing burst must
 * exist before the Hopper receives them, and the Hopper must exist before BuildUi gives it the
 * countdown image. From then on Hopper.Update drives the character, dotted path, burst and ring
 * each frame, while Spin and Pace move only their own objects.
 */
using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.App;

/// <summary>
/// A small level built in code, shown in the window until levels load from files: a row of chairs on a
/// floor, a sofa at the end, snacks in the air, and the character hopping from chair to chair along a
/// dotted path, with the follow camera, a joystick and a countdown ring on screen.
/// </summary>
public static class DemoScene
{
    public static void Build(World world)
    {
        // The using declaration keeps this batch open until Build returns, so the field
        // assignments that follow each AddComponent, and the whole of BuildUi, happen inside it.
        using var batch = world.BeginLifecycleBatch();
        var sun = new SceneObject(world, "Sun");
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        // The centre sits half the 0.1 thickness below zero, which puts the floor's top at y = 0,
        // the level that chairs, sofa and rug are measured from.
        Box(world, "Floor", new Vector3(0, -0.05f, 14), new Vector3(14, 0.1f, 40), new Color(0.78f, 0.70f, 0.62f)).castShadows = false;
        Box(world, "Rug", new Vector3(0, 0.005f, 14), new Vector3(4.5f, 0.01f, 30), new Color(0.72f, 0.42f, 0.36f)).castShadows = false;

        var chairColors = new[] { new Color(0.25f, 0.55f, 0.85f), new Color(0.95f, 0.62f, 0.2f), new Color(0.35f, 0.72f, 0.45f), new Color(0.85f, 0.35f, 0.45f) };
        var seats = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            // Chairs alternate left and right and stand 6 apart: (-0.8, 0, 0), (0.8, 0, 6), (-0.8,
            // 0, 12), (0.8, 0, 18). The loop count must not exceed the length of chairColors.
            var p = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0, i * 6f);
            Chair(world, $"Chair{i}", p, chairColors[i]);
            // A seat entry is where the character's centre rests, not the cushion: the cushion is
            // centred at 0.55 and the character at 0.95. List order is hop order, and the sofa is
            // added last as the fifth stop.
            seats.Add(p + new Vector3(0, 0.95f, 0));
        }
        var sofaPos = new Vector3(0, 0, 26f);
        Box(world, "SofaBase", sofaPos + new Vector3(0, 0.35f, 0), new Vector3(3.2f, 0.7f, 1.2f), new Color(0.45f, 0.32f, 0.6f));
        Box(world, "SofaBack", sofaPos + new Vector3(0, 0.95f, 0.5f), new Vector3(3.2f, 0.9f, 0.3f), new Color(0.4f, 0.28f, 0.55f));
        seats.Add(sofaPos + new Vector3(0, 1.05f, 0));

        for (int i = 0; i < 6; i++)
        {
            // Heights alternate between 2.6 and 3.6 while z runs from 2.5 to 22.5 in steps of 4,
            // spreading the snacks along the row of chairs.
            var snack = Shape(world, $"Snack{i}", PrimitiveType.Sphere, new Vector3(MathF.Sin(i) * 0.8f, 2.6f + (i % 2), 2.5f + i * 4f), new Vector3(0.45f), new Color(1f, 0.82f, 0.25f));
            snack.SceneObject.AddComponent<Spin>();
        }
        var glass = Shape(world, "GlassTable", PrimitiveType.Cylinder, new Vector3(2.6f, 0.4f, 9f), new Vector3(1.6f, 0.4f, 1.6f), new Color(0.6f, 0.85f, 1f, 0.45f));
        glass.shader = Material.TransparentShader;
        var trail = new SceneObject(world, "Trail").AddComponent<LineRenderer>();
        trail.PositionCount = 16;
        for (int i = 0; i < 16; i++) trail.SetPosition(i, new Vector3(-3f + MathF.Sin(i * 0.5f) * 0.4f, 0.05f + i * 0.02f, 3f + i * 0.8f));
        trail.startWidth = 0.35f;
        trail.endWidth = 0.05f;
        trail.startColor = new Color(0.4f, 0.9f, 1f, 0.9f);
        trail.endColor = new Color(0.4f, 0.9f, 1f, 0.1f);
        var walker = Shape(world, "Walker", PrimitiveType.Capsule, new Vector3(3f, 0.9f, 15f), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.5f, 0.5f, 0.55f));
        walker.SceneObject.AddComponent<Pace>();

        var body = Shape(world, "Character", PrimitiveType.Capsule, seats[0], new Vector3(0.7f, 0.55f, 0.7f), new Color(1f, 0.55f, 0.4f));
        var head = Shape(world, "Head", PrimitiveType.Sphere, seats[0] + new Vector3(0, 0.85f, 0), new Vector3(0.55f), new Color(1f, 0.78f, 0.62f));
        // The head is placed in world coordinates first and parented afterwards. As a child it
        // follows the body, so Hopper has only one transform to move and flip.
        head.Transform.SetParent(body.Transform, true);

        var pathObj = new SceneObject(world, "Path");
        var line = pathObj.AddComponent<LineRenderer>();
        line.mode = LineMode.Dots;
        line.Width = 0.14f;
        line.startColor = new Color(1f, 1f, 1f, 0.95f);
        line.endColor = new Color(1f, 1f, 1f, 0.2f);

        var burstObj = new SceneObject(world, "LandingBurst");
        var burst = burstObj.AddComponent<ParticleEffect>();
        // Nothing plays until Hopper calls Play on a landing. With a zero emission rate and no
        // looping, the 24 burst particles are the whole effect.
        burst.playOnAwake = false;
        burst.looping = false;
        burst.emissionRate = 0f;
        burst.burstCount = 24;
        burst.duration = 0.1f;
        burst.speed = 3.5f;
        burst.spreadAngle = 70f;
        burst.lifetime = 0.7f;
        burst.size = 0.12f;
        burst.startColor = new Color(1f, 0.95f, 0.6f, 1f);
        burst.endColor = new Color(1f, 0.6f, 0.3f, 0f);

        var hopper = body.SceneObject.AddComponent<Hopper>();
        // The list is passed by reference, not copied, so a later change to it would also change
        // the route. The countdown field stays null until BuildUi fills it.
        hopper.seats = seats;
        hopper.path = line;
        hopper.burst = burst;

        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 6, -8);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.backgroundColor = new Color(0.64f, 0.80f, 0.93f);
        camObj.AddComponent<CameraBrain>();
        var vcamObj = new SceneObject(world, "FollowCam");
        var vcam = vcamObj.AddComponent<VirtualCamera>();
        vcam.follow = body.Transform;
        vcam.lookAt = body.Transform;
        vcam.followOffset = new Vector3(0, 5.5f, -7.5f);

        BuildUi(world, hopper);
    }

    private static void BuildUi(World world, Hopper hopper)
    {
        var canvasObj = new SceneObject(world, "Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();

        var title = UiObject(world, "Title", canvasObj, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1000, 160));
        var label = title.AddComponent<TextLabel>();
        label.text = "Brevalon";
        label.fontSize = 110f;
        label.color = Color.White;
        label.shadowColor = new Color(0.15f, 0.2f, 0.35f, 0.55f);

        var banner = UiObject(world, "Banner", canvasObj, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -290), new Vector2(420, 100));
        var pill = banner.AddComponent<Image>();
        pill.shape = ImageShape.RoundedRectangle;
        // Half the banner's height of 100, so the ends become full half circles.
        pill.cornerRadius = 50f;
        pill.color = new Color(0f, 0f, 0f, 0.35f);
        var bannerText = UiObject(world, "BannerText", banner, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        bannerText.AddComponent<TextLabel>().text = "Level <color=#FFD040>1</color>";

        var ring = UiObject(world, "Countdown", canvasObj, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-120, -120), new Vector2(150, 150));
        var ringBack = ring.AddComponent<Image>();
        ringBack.shape = ImageShape.Circle;
        ringBack.color = new Color(0f, 0f, 0f, 0.3f);
        // Anchors from 0 to 1 tie the fill to its parent's size, and the negative size insets it:
        // 150 - 24 = 126 on each axis, leaving a dark rim of 12 around it.
        var fillObj = UiObject(world, "Fill", ring, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24, -24));
        var fill = fillObj.AddComponent<Image>();
        fill.shape = ImageShape.Circle;
        fill.fillMethod = FillMethod.Radial360;
        fill.color = new Color(0.35f, 0.85f, 0.45f);
        // Connects the UI to the game: Hopper rewrites this image's fill amount in each frame of
        // its wait.
        hopper.countdown = fill;

        var stickArea = UiObject(world, "JoystickArea", canvasObj, Vector2.Zero, new Vector2(1f, 0.45f), Vector2.Zero, Vector2.Zero);
        var stick = stickArea.AddComponent<Joystick>();
        var bgObj = UiObject(world, "Ring", stickArea, Vector2.Zero, Vector2.Zero, new Vector2(540, 400), new Vector2(300, 300));
        var bgImg = bgObj.AddComponent<Image>();
        bgImg.shape = ImageShape.Circle;
        bgImg.color = new Color(1f, 1f, 1f, 0.25f);
        // The ring and the knob are only pictures. Both opt out as raycast targets so that they do
        // not take a hit meant for the joystick area beneath them.
        bgImg.raycastTarget = false;
        var knobObj = UiObject(world, "Knob", bgObj, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        var knob = knobObj.AddComponent<Image>();
        knob.shape = ImageShape.Circle;
        knob.color = new Color(1f, 1f, 1f, 0.8f);
        knob.raycastTarget = false;
        stick.background = bgObj.GetComponent<RectTransform>();
        stick.handle = knobObj.GetComponent<RectTransform>();

        var hint = UiObject(world, "Hint", canvasObj, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(1000, 90));
        var hintText = hint.AddComponent<TextLabel>();
        hintText.text = "Drag to aim <size=80%>(a demo until levels load from files)</size>";
        hintText.fontSize = 40f;
        hintText.color = new Color(0.25f, 0.22f, 0.2f, 0.9f);
    }

    /// <summary>
    /// The meaning of size depends on the anchors: with equal anchors it is the full size, with
    /// anchors from 0 to 1 it is added to the parent's size, so zero means an exact fit. The parent
    /// must have been created already.
    /// </summary>
    private static SceneObject UiObject(World world, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(world, name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return o;
    }

    /// <summary>
    /// Builds seven separate objects at world positions with no common parent, so a chair cannot be
    /// moved as one afterwards. The back goes on the -z side because the hops lead towards +z.
    /// </summary>
    private static void Chair(World world, string name, Vector3 p, Color c)
    {
        var dark = new Color(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f);
        Box(world, name + "Seat", p + new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.18f, 1.1f), c);
        Box(world, name + "Back", p + new Vector3(0, 1.15f, -0.48f), new Vector3(1.1f, 1.1f, 0.16f), c);
        // The legs are centred at 0.23, half of 0.46, which is the underside of the seat (0.55 -
        // 0.18 / 2).
        foreach (var (x, z) in new[] { (-0.45f, -0.45f), (0.45f, -0.45f), (-0.45f, 0.45f), (0.45f, 0.45f) })
            Shape(world, name + "Leg", PrimitiveType.Cylinder, p + new Vector3(x, 0.23f, z), new Vector3(0.12f, 0.23f, 0.12f), dark).castShadows = false;
    }

    private static MeshRenderer Box(World world, string name, Vector3 pos, Vector3 size, Color c) => Shape(world, name, PrimitiveType.Box, pos, size, c);

    /// <summary>
    /// Returns the renderer rather than the object so that callers can adjust shadows or shader,
    /// and still reach the object through SceneObject to add behaviours.
    /// </summary>
    private static MeshRenderer Shape(World world, string name, PrimitiveType type, Vector3 pos, Vector3 scale, Color c)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.primitive = type;
        r.color = c;
        return r;
    }

    /// <summary>Turns a snack slowly and bobs it.</summary>
    public sealed class Spin : Behaviour
    {
        /// <summary>
        /// Rest position taken once in Start. The bob is always computed from it, so offsets do not
        /// add up from frame to frame.
        /// </summary>
        private Vector3 _home;

        protected override void Start() => _home = Transform.Position;

        protected override void Update()
        {
            Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
            // Swings 0.15 up and down about every 3.1 s (2π / 2). Adding the home z to the phase
            // keeps snacks at different depths out of step.
            Transform.Position = _home + new Vector3(0, 0.15f * MathF.Sin((float)Time.TimeSinceStart * 2f + _home.Z), 0);
        }
    }

    /// <summary>Walks a figure back and forth across the room.</summary>
    public sealed class Pace : Behaviour
    {
        protected override void Update()
        {
            var p = Transform.Position;
            // Position comes from total time, not from the previous frame: x sweeps between -3.5
            // and 3.5 in about 10.5 s (2π / 0.6). The x given at creation is therefore replaced by
            // the first update.
            Transform.Position = new Vector3(3.5f * MathF.Sin((float)Time.TimeSinceStart * 0.6f), p.Y, p.Z);
        }
    }

    /// <summary>Sits on a seat while the countdown drains, then flies a ballistic arc to the next one.</summary>
    public sealed class Hopper : Behaviour
    {
        public List<Vector3> seats = new();
        public LineRenderer? path;
        public ParticleEffect? burst;
        public Image? countdown;

        private const float Wait = 1.6f;
        private const float Flight = 1.1f;
        /// <summary>
        /// Index of the seat being sat on or left. It advances only on landing, so both ends of the
        /// arc stay fixed during a flight.
        /// </summary>
        private int _from;
        /// <summary>
        /// Seconds spent in the current phase, waiting or flying; set back to zero at each change
        /// of phase.
        /// </summary>
        private float _t;
        private bool _flying;
        /// <summary>
        /// Reused for each preview, which is recomputed in every waiting frame, to avoid allocating
        /// an array each time.
        /// </summary>
        private readonly Vector3[] _points = new Vector3[24];

        protected override void Update()
        {
            // A hop needs two different seats, and with an empty list the remainder below would
            // divide by zero.
            if (seats.Count < 2) return;
            _t += Time.DeltaTime;
            // Wraps round: with five seats, index 4 is followed by 0, so the character makes one
            // long flight from the sofa back to the first chair.
            int to = (_from + 1) % seats.Count;
            var a = seats[_from];
            var b = seats[to];
            if (!_flying)
            {
                Transform.Position = a;
                if (countdown is not null) countdown.FillAmount = 1f - _t / Wait;
                if (path is not null)
                {
                    path.PositionCount = _points.Length;
                    // Dividing by 23 rather than 24 makes the last point fall exactly on the next
                    // seat. The cast prevents integer division, which would give 0 for every point
                    // but the last.
                    for (int i = 0; i < _points.Length; i++) _points[i] = Arc(a, b, i / (float)(_points.Length - 1));
                    path.SetPositions(_points);
                }
                if (_t >= Wait) { _flying = true; _t = 0f; }
                return;
            }
            // Capped at 1 so that a long frame cannot carry the character past the seat; the
            // landing test below relies on reaching exactly 1.
            float u = MathF.Min(1f, _t / Flight);
            Transform.Position = Arc(a, b, u);
            // One full turn per flight, its direction chosen by the target's index: odd targets
            // turn positive, even ones negative.
            Transform.Rotation = MathEx.Euler(0f, 0f, -360f * u * (to % 2 == 0 ? 1 : -1));
            // Empties the dotted line during the flight; the next waiting frame fills it again.
            if (path is not null) path.PositionCount = 0;
            if (u >= 1f)
            {
                _flying = false;
                _t = 0f;
                Transform.Rotation = Quaternion.Identity;
                _from = to;
                if (burst is not null)
                {
                    // The burst is not a child of the character, so it has to be moved to the
                    // landing seat before it plays.
                    burst.Transform.Position = b;
                    burst.Play();
                }
            }
        }

        /// <summary>
        /// Straight line plus a parabola that is 0 at both ends and peaks at u = 0.5, where 4u(1 -
        /// u) = 1. The peak grows with distance: chairs 6 apart give 2.5 + 1.2 = 3.7, the 26 back
        /// from the sofa gives 7.7. Preview and flight both use it, so the character follows the
        /// dots.
        /// </summary>
        private static Vector3 Arc(Vector3 a, Vector3 b, float u) => Vector3.Lerp(a, b, u) + new Vector3(0, 4f * u * (1 - u) * (2.5f + MathF.Abs(b.Z - a.Z) * 0.2f), 0);
    }
}
