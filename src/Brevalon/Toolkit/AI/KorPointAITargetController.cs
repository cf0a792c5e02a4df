using Brevalon.Engine;

namespace Brevalon.Toolkit.AI;

/// <summary>A wandering controller after one authored target point (null: none yet, the approach waits).</summary>
public class KorPointAITargetController : KorMoveTargetWithoutNoticeAITargetControllerBase
{
    [Authored]
    private KorAITargetPoint? targetPoint;

    public KorAITargetPoint? TargetPoint { get => targetPoint; set => targetPoint = value; }

    protected override Transform? GetCurrentTarget() => targetPoint.IsAlive() && targetPoint!.SceneObject.ActiveInHierarchy ? targetPoint.Transform : null;
}
