namespace Brevalon.Framework.Foundation;

/// <summary>Base of the hyper-casual framework's bus events.</summary>
public class KhcBaseEvent : KorBaseEvent
{
}
