namespace Brevalon.Framework.Foundation;

/// <summary>A scene service reached through its own class.</summary>
public abstract class KorSceneSingletonBase<T> : KorSceneSingletonBase<T, T>
    where T : KorSceneSingletonBase<T>, new()
{
}
