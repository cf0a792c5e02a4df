using System.Numerics;
using Brevalon.Engine;
using Brevalon.Toolkit.Effects;

namespace Brevalon.Game;

/// <summary>
/// A snack hanging along the route. Once picked up it flies to the level's <see cref="SnackCounter"/>: away
/// from the camera, along the line of sight to the counter, shrinking, and the counter counts it when it
/// arrives. In a level without a counter (or a camera) it rises to local height 10 over a second instead.
/// Either way it then shrinks to nothing; it stays in the scene, hidden, and is never picked up again.
/// </summary>
public class Collectable : Behaviour, ICollectable
{
    /// <summary>Distance above its parent's origin that a picked-up item rises to.</summary>
    private const float RiseHeight = 10f;
    private const float RiseSeconds = 1f;
    private const float DropSpeed = 5f;

    public PublicHardCodeds.CollectableTypes collectableType;
    private bool isCollected;
    private FloatTween? rise;

    /// <summary>Seconds of the flight to the counter.</summary>
    private const float FlightSeconds = 0.55f;

    /// <summary>How much farther from the camera the flight ends than it starts.</summary>
    private const float FlightRecede = 6f;

    private SnackCounter? _counter;

    // Progress of the flight to the counter, 0 to 1, or -1 with none under way. Update has nothing to do
    // without a flight, which is most of a level for most snacks: it sleeps until one starts.
    private float _flight = -1f;
    private Vector3 _flightFrom;
    private float _flightDepth;

    /// <summary>The item is on its way to the counter.</summary>
    public bool IsFlying => _flight >= 0f;

    public PublicHardCodeds.CollectableTypes CollectedType
    {
        get => collectableType;
        set => collectableType = value;
    }

    public bool IsCollected
    {
        get => isCollected;
        set => isCollected = value;
    }

    /// <summary>The item's local scale as it was on its first frame.</summary>
    public Vector3 InitialScale { get; set; }

    protected override void Awake() => SleepPhase(LifecyclePhase.Update);

    private void SetFlight(float flight)
    {
        _flight = flight;
        if (flight < 0f) SleepPhase(LifecyclePhase.Update);
        else WakePhase(LifecyclePhase.Update);
    }

    protected override void Start()
    {
        isCollected = false;
        InitialScale = Transform.LocalScale;
    }

    /// <summary>Starts the flight to the counter (or the rise-and-vanish); an item already collected is left alone.</summary>
    public void ItemCollected()
    {
        if (isCollected) return;
        StopBobbing();
        var t = Transform;
        if (World.FindFirst<SnackCounter>() is { } counter && Camera.Main is { } camera)
        {
            _counter = counter;
            SetFlight(0f);
            _flightFrom = t.Position;
            _flightDepth = MathF.Max(2f, Vector3.Dot(t.Position - camera.Transform.Position, camera.Transform.Forward));
            isCollected = true;
            // Taken, the snack is out of play: its pickup volume goes with it (it would be rebuilt every frame
            // of the shrinking flight). The finish puts it back when it drops the item as a solid.
            SetPickupVolume(false);
            return;
        }
        rise = Rise(t);
        // Flagged before the tween has moved it, so a second contact in the same step is already ignored.
        isCollected = true;
    }

    // Its own method: the closures over the transform are made only for a rise, not for every pickup.
    private static FloatTween Rise(Transform t)
    {
        var tween = Tweening.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, RiseHeight, RiseSeconds);
        tween.SetTarget(t);
        tween.OnComplete(() => t.LocalScale = Vector3.Zero);
        return tween;
    }

    protected override void Update()
    {
        if (_flight < 0f) return;
        _flight = MathF.Min(1f, _flight + World.Time.DeltaTime / FlightSeconds);
        var camera = Camera.Main;
        if (camera is null || !_counter.IsAlive())
        {
            SetFlight(-1f);
            Transform.LocalScale = Vector3.Zero;
            return;
        }
        // The point the counter covers, farther from the camera than the snack was: the flight only recedes.
        float e = 1f - (1f - _flight) * (1f - _flight);
        var target = PointBehindScreen(camera, _counter!.ScreenPoint, _flightDepth + FlightRecede);
        Transform.Position = Vector3.Lerp(_flightFrom, target, e);
        Transform.LocalScale = InitialScale * (1f - 0.6f * e);
        if (_flight < 1f) return;
        SetFlight(-1f);
        Transform.LocalScale = Vector3.Zero;
        _counter.Arrive();
    }

    /// <summary>The world point <paramref name="depth"/> in front of <paramref name="camera"/> that shows at <paramref name="screen"/> (pixels, origin bottom left).</summary>
    public static Vector3 PointBehindScreen(Camera camera, Vector2 screen, float depth)
    {
        var size = camera.World.Screen;
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * MathEx.Deg2Rad);
        float nx = size.Width > 0 ? screen.X / size.Width * 2f - 1f : 0f;
        float ny = size.Height > 0 ? screen.Y / size.Height * 2f - 1f : 0f;
        var local = new Vector3(nx * tan * camera.Aspect * depth, ny * tan * depth, depth);
        return camera.Transform.TransformPoint(local);
    }

    /// <summary>
    /// Puts a collected item back into play as a solid body falling from <paramref name="pos"/> (world space)
    /// at 5 units per second. It stays collected, so the collector never takes it again.
    /// </summary>
    public void FinishReAllocate(Vector3 pos)
    {
        // A rise still under way would carry on moving the item and hide it when it ends.
        rise?.Kill();
        rise = null;
        SetFlight(-1f);
        StopBobbing();
        Transform.LocalScale = InitialScale;
        Transform.Position = pos;
        var body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        var solid = GetComponent<Collider>();
        if (solid is not null) solid.IsTrigger = false;
        SetPickupVolume(true);
        body.Velocity = new Vector3(0f, -DropSpeed, 0f);
    }

    private void SetPickupVolume(bool on)
    {
        if (GetComponent<Collider>() is { } volume) volume.Enabled = on;
    }

    // A bobbing model moves its own world height; once the item is taken or dropped at the finish that
    // would hold it in the air while the item moves, so the bob stops where it is.
    private void StopBobbing()
    {
        var bounces = ScratchList<KorBounceEffect>.Take();
        SceneObject.GetComponentsInChildren(bounces);
        foreach (var bounce in bounces)
        {
            bounce.Enabled = false;
            Tweening.Kill(bounce.SceneObject);
        }
        ScratchList<KorBounceEffect>.Give(bounces);
    }
}
