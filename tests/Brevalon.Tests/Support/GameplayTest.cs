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

    /// <summary>The layer of the chairs' and the sofa's solids, which the projector searches.</summary>
    protected const int SeatLayer = 8;

    protected const float PlayerRadius = 0.4f;

    /// <summary>Height of a seat's snap point above its chair's origin: the ball resting on the cushion.</summary>
    protected const float SeatHeight = 0.5f + PlayerRadius;

    /// <summary>
    /// The character: a ball with a rigid body, an animation controller with the bool "Jump", and a throw
    /// puff template.
    /// </summary>
    protected PlayerControl MakePlayer(Vector3 position, bool withParticle = true)
    {
        using (World.BeginLifecycleBatch())
        {
            SceneObject? puff = null;
            if (withParticle)
            {
                puff = new SceneObject(World, "JumpPuff");
                puff.AddComponent<ParticleEffect>().playOnAwake = false;
            }
            var o = new SceneObject(World, "Player");
            o.Transform.Position = position;
            o.AddComponent<Rigidbody>();
            o.AddComponent<SphereCollider>().Radius = PlayerRadius;
            var anim = o.AddComponent<AnimationController>();
            anim.parameters.Add(new AnimatorParameter { name = "Jump", type = AnimatorParameterType.Bool });
            var player = o.AddComponent<PlayerControl>();
            player.playerjumpParticle = puff;
            player.particleplayPoint = Child(o, "Feet").Transform;
            return player;
        }
    }

    /// <summary>
    /// A chair (see <see cref="MakeChair"/>) with a solid cushion on the seat layer and a seat trigger above
    /// it whose origin is where the character sits.
    /// </summary>
    protected ChairController MakeSeatChair(string name, Vector3 position, float totalTime = 3f, float shotTilt = 45f, bool withSeat = true)
    {
        var chair = MakeChair(name, position, totalTime, shotTilt);
        using (World.BeginLifecycleBatch())
        {
            var root = chair.SceneObject;
            root.Layer = SeatLayer;
            var cushion = root.AddComponent<BoxCollider>();
            cushion.Size = new Vector3(1.2f, 0.2f, 1.2f);
            cushion.Center = new Vector3(0f, 0.4f, 0f);
            if (withSeat)
            {
                var seat = Child(root, "Seat");
                seat.Transform.LocalPosition = new Vector3(0f, SeatHeight, 0f);
                var trigger = seat.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(1.2f, 0.8f, 1.2f);
                seat.AddComponent<SittingPoint>();
            }
        }
        return chair;
    }

    /// <summary>The sofa: a trigger on the seat layer with its marker and confetti.</summary>
    protected FinalSittingPoint MakeSofa(Vector3 position)
    {
        using (World.BeginLifecycleBatch())
        {
            var o = new SceneObject(World, "Sofa") { Layer = SeatLayer };
            o.Transform.Position = position;
            var trigger = o.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(3f, 1f, 1.5f);
            var sofa = o.AddComponent<FinalSittingPoint>();
            sofa.indicator = Child(o, "Indicator");
            sofa.finishConfetties = Child(o, "Confetti");
            sofa.finishConfetties.AddComponent<ParticleEffect>().playOnAwake = false;
            return sofa;
        }
    }

    /// <summary>A floor slab at height 0 that fails the level.</summary>
    protected FailDetector MakeFloor(string name = "Floor", float y = 0f)
    {
        var o = new SceneObject(World, name);
        o.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 400f);
        return o.AddComponent<FailDetector>();
    }

    protected GameManager MakeGameManager() => new SceneObject(World, "GameManager").AddComponent<GameManager>();

    /// <summary>The camera rig: a follow and a finish virtual camera under a manager.</summary>
    protected CameraManager MakeCameras()
    {
        using (World.BeginLifecycleBatch())
        {
            var o = new SceneObject(World, "Cameras");
            var rig = o.AddComponent<CameraManager>();
            rig.playerFollowCam = Child(o, "FollowCam").AddComponent<VirtualCamera>();
            rig.finishCamera = Child(o, "FinishCam").AddComponent<VirtualCamera>();
            rig.playerFollowCam.priority = 3;
            rig.finishCamera.priority = 7;
            return rig;
        }
    }

    /// <summary>The projector with its line, searching the seat layer, predicting at <paramref name="speed"/>.</summary>
    protected DrawProjection MakeProjector(float speed = 22f)
    {
        using (World.BeginLifecycleBatch())
        {
            var o = new SceneObject(World, "Projector");
            o.AddComponent<LineRenderer>();
            var p = o.AddComponent<DrawProjection>();
            p.shootSpeed = speed;
            p.CollidableLayers = LayerMask.FromLayer(SeatLayer).Value;
            p.normalColor = Color.White;
            p.aimedColor = Color.Green;
            return p;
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
