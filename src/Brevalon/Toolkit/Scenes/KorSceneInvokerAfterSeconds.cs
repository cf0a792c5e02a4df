using System.Collections;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Scenes;

/// <summary>
/// Asks its <see cref="KorSceneLoaderBase"/> to load <c>seconds</c> seconds (game time) after its creation
/// (<c>initializeOnAwake</c>) and/or its first frame (<c>initializeOnStart</c>, the default); with both on
/// the loader is asked twice. With 0 seconds or less the load is asked for at once, in the same step.
/// </summary>
public class KorSceneInvokerAfterSeconds : Behaviour
{
    [Authored]
    private bool initializeOnAwake = false;

    [Authored]
    private bool initializeOnStart = true;

    [Authored]
    private KorSceneLoaderBase? sceneLoader;

    [Authored]
    private float seconds = 2f;

    public KorSceneLoaderBase? SceneLoader { get => sceneLoader; set => sceneLoader = value; }

    public float Seconds { get => seconds; set => seconds = value; }

    public bool InitializeOnAwake { get => initializeOnAwake; set => initializeOnAwake = value; }

    public bool InitializeOnStart { get => initializeOnStart; set => initializeOnStart = value; }

    protected override void Awake()
    {
        if (initializeOnAwake) StartRoutine(Invoke());
    }

    protected override void Start()
    {
        if (initializeOnStart) StartRoutine(Invoke());
    }

    private IEnumerator Invoke()
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        if (sceneLoader.IsAlive()) sceneLoader!.Load();
        else Log.Warning($"{nameof(KorSceneInvokerAfterSeconds)} on '{SceneObject.GetPath()}' has no scene loader to ask.", this);
    }
}
