using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>Marks a body as the end of a walking figure's beat: a figure that bumps into it turns around.</summary>
public class NPCBounds : Behaviour;
