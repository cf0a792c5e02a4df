namespace Brevalon.Framework.Foundation;

/// <summary>Base of every bus event of the general library.</summary>
public class KorBaseEvent
{
}
