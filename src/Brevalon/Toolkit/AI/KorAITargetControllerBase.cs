using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.AI;

/// <summary>What every target controller shares: the owner, the target and the position to head for, and arrival in the horizontal plane.</summary>
public abstract class KorAITargetControllerBase : Behaviour, IKorAITargetController
{
    public Transform? Owner { get; protected set; }

    public Transform? Target { get; protected set; }

    public Vector3 TargetPosition { get; protected set; }

    /// <summary>Stores the agent this controller steers.</summary>
    public virtual void Initialize(Transform owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Owner = owner;
    }

    public abstract Transform? GoToLast();

    public abstract Transform? GoToNext();

    /// <summary>
    /// True when the owner is closer than <paramref name="stoppingDistance"/> (strictly) to
    /// <see cref="TargetPosition"/> in the horizontal X–Z plane; heights are ignored.
    /// </summary>
    /// <exception cref="InvalidOperationException">The controller was not initialised with an owner.</exception>
    public virtual bool IsReachedToTargetPosition(float stoppingDistance)
        => HorizontalDistance(RequireOwner().Position, TargetPosition) < stoppingDistance;

    /// <summary>Sets <see cref="TargetPosition"/>.</summary>
    public virtual void GoToPosition(Vector3 position) => TargetPosition = position;

    protected Transform RequireOwner()
        => Owner.IsAlive() ? Owner! : throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.GetPath()}' has no owner: call Initialize(owner) first.");

    protected static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
