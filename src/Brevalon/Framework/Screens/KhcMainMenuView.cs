using Brevalon.Engine;

namespace Brevalon.Framework.Screens;

/// <summary>Marks a main menu in a scene; it has no behaviour of its own.</summary>
public class KhcMainMenuView : Component
{
}
