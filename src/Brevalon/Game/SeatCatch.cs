using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A catch volume of its own below a seat: what enters this object's trigger is handed to the
/// <see cref="SittingPoint"/> above it. It lets a seat whose own object is what the projector finds (the
/// sofa) have a catch of another size than that target.
/// </summary>
public class SeatCatch : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => SceneObject.Transform.Parent?.SceneObject.GetComponentInParent<SittingPoint>()?.Catch(other);
}
