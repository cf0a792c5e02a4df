using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Autoplay;

/// <summary>
/// Put on the character by a run that wants to know what ended it: it notes what the character touched
/// since its last throw (a walking figure, a fail surface, anything else that is not a seat or a snack).
/// It only listens; the game does not see it.
/// </summary>
public sealed class HazardProbe : Behaviour
{
    /// <summary>Whether a walking figure touched the character since the last throw.</summary>
    public bool TouchedFigure { get; private set; }

    /// <summary>Whether a fail surface (the floor) touched the character since the last throw.</summary>
    public bool TouchedFloor { get; private set; }

    /// <summary>Name of the last other solid object touched since the last throw, if any.</summary>
    public string? TouchedOther { get; private set; }

    /// <summary>Forgets what was touched; called at each throw.</summary>
    public void Clear()
    {
        TouchedFigure = false;
        TouchedFloor = false;
        TouchedOther = null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Rigidbody?.SceneObject ?? collision.SceneObject;
        if (other.GetComponentInParent<NPCWalkSystem>() is not null) TouchedFigure = true;
        else if (collision.SceneObject.GetComponent<FailDetector>() is not null) TouchedFloor = true;
        else if (other.GetComponentInParent<ChairController>() is null && other.GetComponentInParent<FinalSittingPoint>() is null)
            TouchedOther = other.Name;
    }
}
