using System.Numerics;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using R3;

namespace Brevalon.Game;

/// <summary>
/// A chair the character is launched from. While it is current and can still shoot, the joystick turns it
/// (clamped by <see cref="RotationLimiter"/>), and releasing the pointer or the end of its countdown
/// launches: <see cref="OnshotPlayer"/> with the shot point's up vector times the armed power, then
/// <see cref="EventManager.OnAir"/>. A chair launches at most once per level.
/// </summary>
public class ChairController : Behaviour, IChairController
{
    public SceneObject? indicator;
    public SceneObject? snapPoint;

    /// <summary>
    /// Degrees of turn per frame per unit of joystick deflection, for a frame of <see cref="ReferenceFrameSeconds"/>;
    /// longer or shorter frames turn in proportion, so the turn per second is the same at every frame rate.
    /// </summary>
    [AuthoredRange(-10000, 10000)]
    public float rotationSpeed = 1f;

    /// <summary>The frame length <see cref="rotationSpeed"/> is authored for (60 frames a second).</summary>
    public const float ReferenceFrameSeconds = 1f / 60f;

    /// <summary>Per-axis limit, in degrees, of the chair's world rotation.</summary>
    public Vector3 rotationlimit = new(0f, 30f, 0f);

    /// <summary>Launch speed; its absolute value is what gets armed.</summary>
    [AuthoredRange(0, 1000)]
    public float shootPower = 22f;

    [AuthoredRange(-10000, 10000)]
    public float joysticksensivity;
    public SceneObject? shoottestBall;
    public SceneObject? chairbackrotate;

    /// <summary>The launch direction is this transform's world up vector.</summary>
    public Transform? shotPoint;

    /// <summary>Raised at the launch with the launch velocity (world units per second), before <see cref="EventManager.OnAir"/>.</summary>
    public static event Action<Vector3>? OnshotPlayer;

    private readonly CompositeDisposable disposable = new();
    private bool isInitialized;
    private CountDownTimer? countDownTimer;
    private Joystick? joystick;
    private Transform? chairTransform;
    private float currentShotPower;
    private bool isCurrentChair;
    private bool canShoot;

    static ChairController() => ProcessState.RegisterReset(() => OnshotPlayer = null);

    public Transform ChairTransform
    {
        get => chairTransform ?? Transform;
        set => chairTransform = value;
    }

    public Transform ShootPointTransform
    {
        get => shotPoint ?? Transform;
        set => shotPoint = value;
    }

    public Transform ShotPoint
    {
        get => shotPoint ?? Transform;
        set => shotPoint = value;
    }

    /// <summary>The armed shot power: 0 until the pointer was held with the joystick at or below its centre line.</summary>
    public float CurrentShotPower
    {
        get => currentShotPower;
        set => currentShotPower = value;
    }

    /// <summary>Writing true also (re)starts the countdown; writing false only stores it.</summary>
    public bool IsCurrentChair
    {
        get => isCurrentChair;
        set
        {
            isCurrentChair = value;
            RestPhases();
            if (value && countDownTimer.IsAlive()) countDownTimer!.StartCountDown = true;
        }
    }

    public bool CanShoot
    {
        get => canShoot;
        set
        {
            canShoot = value;
            RestPhases();
        }
    }

    /// <summary>
    /// Update has work only in the current chair while it can throw, LateUpdate only in the current chair: the
    /// other chairs' calls sleep, and every change of the two flags wakes or sleeps them again (a chair made
    /// current during a phase that has not reached it yet is called in it, as it would have been).
    /// </summary>
    private void RestPhases()
    {
        if (isCurrentChair && canShoot) WakePhase(LifecyclePhase.Update);
        else SleepPhase(LifecyclePhase.Update);
        if (isCurrentChair) WakePhase(LifecyclePhase.LateUpdate);
        else SleepPhase(LifecyclePhase.LateUpdate);
    }

    /// <summary>Level start has arrived; until then body contact does not make the chair current.</summary>
    public bool IsInitialized => isInitialized;

    public void SetIndicatorStatus(bool stat)
    {
        if (indicator.IsAlive()) indicator!.SetActive(stat);
    }

    public void SetSnapPointStatus(bool active)
    {
        if (snapPoint.IsAlive()) snapPoint!.SetActive(active);
    }

    /// <summary>
    /// Clamps <paramref name="q"/> per axis around the identity: each of x, y, z is read as twice the
    /// half-angle atan(q.a / q.w), limited to ±<paramref name="bounds"/>.a degrees and turned back into a
    /// half-angle tangent, with w = 1, and the result normalised.
    /// </summary>
    public static Quaternion RotationLimiter(Quaternion q, Vector3 bounds)
    {
        float x = Limit(q.X, q.W, bounds.X);
        float y = Limit(q.Y, q.W, bounds.Y);
        float z = Limit(q.Z, q.W, bounds.Z);
        return Quaternion.Normalize(new Quaternion(x, y, z, 1f));
    }

    private static float Limit(float a, float w, float bound)
    {
        // A half turn has w = 0: the axes it does not turn about read 0/0, which must count as no turn
        // rather than poison the whole rotation with NaN.
        if (a == 0f) return 0f;
        float angle = MathF.Atan(a / w) * 114.59156f;
        angle = Math.Clamp(angle, -MathF.Abs(bound), MathF.Abs(bound));
        return MathF.Tan(angle * 0.008726646f);
    }

    protected override void Start()
    {
        if (!indicator.IsAlive())
        {
            debug.Log("There is no Indicator Set For Chair");
            RestPhases();
            return;
        }
        indicator!.SetActive(false);
        chairTransform = Transform;
        isCurrentChair = false;
        canShoot = true;
        RestPhases();
        SetSnapPointStatus(false);
        countDownTimer = GetComponentInChildren<CountDownTimer>();
        if (countDownTimer is null) debug.Log("<color=red>  There is no Coun down Timer in SceneNode </color>");
        joystick = World.FindFirst<Joystick>();
        if (joystick is null) debug.Log("<color=red> There is no joystick in Game</color>");
        KorMessageBus.OnEvent<KhcLevelEvents.OnStart>().Subscribe(_ => isInitialized = true).AddTo(disposable);
    }

    protected override void Update()
    {
        if (!canShoot || !isCurrentChair) return;
        var e = MathEx.ToEuler(Transform.Rotation);
        // Scaled by the frame's length: at 60 frames a second the factor is exactly 1, and a 144 Hz display
        // turns no faster than a 30 Hz one.
        var d = JoystickDirection() * (rotationSpeed * (World.Time.DeltaTime / ReferenceFrameSeconds));
        var turned = MathEx.Euler(e.X, e.Y + d.X, e.Z + d.Y);
        var limited = RotationLimiter(turned, rotationlimit);
        // With the joystick still, the turn lands where the chair already is in most frames: that write is left
        // out, so that the chair and all that hangs from it are not marked moved for nothing.
        if (!Transform.HoldsRotation(limited)) Transform.Rotation = limited;
        if (World.Input.PointerReleased || (countDownTimer.IsAlive() && countDownTimer!.IsCountDownFinished)) Launch();
    }

    private void Launch()
    {
        var v = ShotPoint.Up * currentShotPower;
        OnshotPlayer?.Invoke(v);
        EventManager.OnAir.Invoke();
        canShoot = false;
        RestPhases();
        // The chair has thrown: its dial goes.
        if (countDownTimer.IsAlive()) countDownTimer!.HideDial();
        if (chairbackrotate.IsAlive()) chairbackrotate!.Transform.LocalRotation = Quaternion.Identity;
    }

    protected override void LateUpdate()
    {
        // Arming reads the frame after the turn: a launch uses the power armed in an earlier frame.
        if (!isCurrentChair) return;
        if (JoystickDirection().Y <= 0f && World.Input.PointerHeld) currentShotPower = MathF.Abs(shootPower);
    }

    private Vector2 JoystickDirection() => joystick.IsAlive() ? joystick!.Direction : Vector2.Zero;

    // Body contact makes a waiting chair current (without its countdown) and tells the projector about it.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.SceneObject.GetComponent<IPlayer>() is null) return;
        Announce();
    }

    /// <summary>
    /// The character has arrived (its body touched the chair, or the seat caught it): once the level has
    /// started, a waiting chair becomes current without its countdown and <see cref="EventManager.OnSitDown"/>
    /// tells the projector. Does nothing for a chair that is already current.
    /// </summary>
    public void Announce()
    {
        if (!isInitialized || isCurrentChair) return;
        debug.Log("Fired SitDown Event");
        EventManager.OnSitDown.Invoke(this);
        isCurrentChair = true;
        RestPhases();
    }

    protected override void OnDestroy() => disposable.Dispose();
}
