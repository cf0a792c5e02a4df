namespace Brevalon.Framework.Screens;

/// <summary>A screen with nothing beyond the base view's fades, for scenes to author and subclass.</summary>
public class KhcInGameView : KhcBaseView
{
}
