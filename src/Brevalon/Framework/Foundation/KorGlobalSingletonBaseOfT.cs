namespace Brevalon.Framework.Foundation;

/// <summary>A global service reached through its own class.</summary>
public abstract class KorGlobalSingletonBase<T> : KorGlobalSingletonBase<T, T>
    where T : KorGlobalSingletonBase<T>, new()
{
}
