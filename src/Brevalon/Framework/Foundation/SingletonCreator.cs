using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>
/// Keeps the first <typeparamref name="T"/> on a scene object that carries this component alive across scene
/// loads; later copies destroy their own scene object. A first copy that has been destroyed no longer counts
/// (the engine's liveness test), so the next copy takes its place.
/// </summary>
public class SingletonCreator<T> : Behaviour where T : class
{
    private static T? _instance;

    static SingletonCreator() => ProcessState.RegisterReset(static () => _instance = null);

    /// <summary>The kept <typeparamref name="T"/>; null until the first copy woke.</summary>
#pragma warning disable IDE1006 // the framework names this property in lower case
    public static T? instance
#pragma warning restore IDE1006
    {
        get => _instance;
        set => _instance = value;
    }

    protected override void Awake()
    {
        if (_instance is EngineObject kept && !kept.IsAlive) _instance = null;
        if (_instance is not null && !ReferenceEquals(_instance, this))
        {
            Destroy(SceneObject);
            return;
        }
        _instance = GetComponent<T>();
        KeepAliveAcrossLoads(this);
    }
}
