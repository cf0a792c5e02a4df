using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>Marks a scene object of the level as a camera target; it has no behaviour.</summary>
public class CamTargetPoint : Behaviour
{
}
