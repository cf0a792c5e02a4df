using Brevalon.Engine;

namespace Brevalon.Toolkit.Debugging;

/// <summary>A common base for area components; it has no members, and nothing derives from it yet.</summary>
public abstract class KorAreaBase : Behaviour
{
}
