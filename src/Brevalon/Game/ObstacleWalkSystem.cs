using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>A marker kept on obstacle scenery; it has no settings and does nothing by itself.</summary>
public class ObstacleWalkSystem : Behaviour;
