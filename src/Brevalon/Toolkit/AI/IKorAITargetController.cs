using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.AI;

/// <summary>
/// Decides where an agent that steers itself (its <see cref="Owner"/>) should go next: the agent asks for
/// the next target, steers towards <see cref="TargetPosition"/> and polls whether it has arrived.
/// </summary>
public interface IKorAITargetController
{
    Transform? Owner { get; }

    Transform? Target { get; }

    Vector3 TargetPosition { get; }

    void Initialize(Transform owner);

    Transform? GoToLast();

    Transform? GoToNext();

    void GoToPosition(Vector3 position);

    bool IsReachedToTargetPosition(float stoppingDistance);
}
