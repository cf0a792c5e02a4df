using System.Numerics;
using Brevalon.Engine;
using Brevalon.Toolkit.AI;

namespace Brevalon.Game;

/// <summary>
/// A small pet (scenery, not a hazard: it has no collider) that trots between the level's target points.
/// Its target controller (on the same object unless authored) picks the next point; the pet walks there
/// over the floor at <see cref="speed"/>, turning smoothly towards where it goes, rests a moment on
/// arrival, and asks for the next. Choices come from the world's seeded random source, so a seeded run
/// walks the same way each time.
/// </summary>
public class WanderingPet : Behaviour
{
    /// <summary>Walking speed in units per second.</summary>
    public float speed = 1.6f;

    /// <summary>Closer than this (horizontally) counts as arrived.</summary>
    public float stoppingDistance = 0.3f;

    /// <summary>Seconds the pet stands at a point before it moves on.</summary>
    public float restSeconds = 0.8f;

    /// <summary>Share of the remaining turn made each second-sixtieth; 1 faces the way at once.</summary>
    public float turnDamp = 0.12f;

    [Authored]
    private KorAITargetControllerBase? controller;

    private float rest;

    public KorAITargetControllerBase? Controller => controller;

    /// <summary>True while it walks (false while it rests or has nowhere to go).</summary>
    public bool IsWalking { get; private set; }

    protected override void Start()
    {
        if (!controller.IsAlive()) controller = GetComponent<KorAITargetControllerBase>();
        if (controller is null)
        {
            Log.Warning($"{nameof(WanderingPet)} on '{SceneObject.GetPath()}' has no target controller; it stays put.", this);
            return;
        }
        controller.Initialize(Transform);
        controller.GoToNext();
    }

    protected override void Update()
    {
        if (controller is null || controller.Target is null)
        {
            IsWalking = false;
            return;
        }
        float dt = World.Time.DeltaTime;
        if (rest > 0f)
        {
            rest -= dt;
            if (rest <= 0f) controller.GoToNext();
            IsWalking = false;
            return;
        }
        if (controller.IsReachedToTargetPosition(stoppingDistance))
        {
            rest = restSeconds;
            IsWalking = false;
            return;
        }
        var p = Transform.Position;
        var goal = controller.TargetPosition;
        var flat = new Vector3(goal.X - p.X, 0f, goal.Z - p.Z);
        float length = flat.Length();
        if (length < 1e-5f) return;
        float step = MathF.Min(length, speed * dt);
        Transform.Position = p + flat / length * step;
        var look = MathEx.LookRotation(flat, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathEx.Clamp01(turnDamp * dt * 60f));
        IsWalking = true;
    }
}
