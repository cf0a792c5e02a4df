/*
 * Start finds the line renderer, Update copies both transforms' positions into it each frame, and
 * SetTarget switches targets and rearms the hiding.
 */
using Brevalon.Engine;

namespace Brevalon.Toolkit.Character;

/// <summary>Draws a two-point line from a start point to a target, hiding it once when the target goes away.</summary>
public class KhcLineSetter : Behaviour
{
    [Authored] private Transform? startPoint;
    [Authored] private Transform? targetPoint;

    private bool isTargetNulled;
    private LineRenderer? line;

    public Transform? StartPoint { get => startPoint; set => startPoint = value; }
    public Transform? TargetPoint => targetPoint;

    protected override void Start()
    {
        line = GetComponent<LineRenderer>();
        if (line is null) Log.Warning($"The line setter on '{SceneObject.GetPath()}' has no line renderer to draw with.", this);
        else line.PositionCount = 2;
    }

    protected override void Update()
    {
        if (line is null) return;
        if (targetPoint.IsAlive())
        {
            // With no living start point, point 0 keeps its last position while point 1 still
            // follows the target.
            if (startPoint.IsAlive()) line.SetPosition(0, startPoint!.Position);
            line.SetPosition(1, targetPoint!.Position);
        }
        else if (!isTargetNulled)
        {
            // Zero points draw nothing; the flag keeps later frames from repeating this.
            line.PositionCount = 0;
            isTargetNulled = true;
        }
    }

    public void SetTarget(Transform? target)
    {
        // Restores the points that hiding removed, since Update only sets positions; before Start
        // has found the line, Start sets the count.
        if (line is not null) line.PositionCount = 2;
        targetPoint = target;
        isTargetNulled = false;
    }
}
