using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// A service that lives in one scene: <see cref="Instance"/> is looked up again once the current one is
/// destroyed (its scene unloaded, say).
/// </summary>
public abstract class KorSceneSingletonBase<TInstance, TConcrete> : KorSingletonBase<TInstance, TConcrete>
    where TConcrete : KorSceneSingletonBase<TInstance, TConcrete>, new()
{
    private static readonly object lockObject = new();
    private static TConcrete? instance;

    static KorSceneSingletonBase() => ProcessState.RegisterReset(static () => { lock (lockObject) instance = null; });

    /// <summary>The live instance, else a found or new one; null, with a warning, once the class shut down.</summary>
    /// <exception cref="InvalidCastException">The component does not implement <typeparamref name="TInstance"/>.</exception>
    public static TInstance? Instance
    {
        get
        {
            lock (lockObject)
            {
                if (!instance.IsAlive()) instance = CreateNewInstance();
                return (TInstance?)(object?)instance;
            }
        }
    }
}
