
/*
 * Journals lifecycle calls in one static list shared by the recorders, so a test can check the
 * order of calls across objects; entries stay in it until a test removes them.
 */
namespace Brevalon.Engine.Tests.Support;

/// <summary>Writes every lifecycle call it gets into a shared journal as "name:Call".</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();

    /// <summary>Runs inside Update, once, then clears itself.</summary>
    public Action<Recorder>? OnNextUpdate;

    private void Note(string call) => Journal.Add($"{SceneObject.Name}:{call}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        var a = OnNextUpdate;
        // Cleared before the call, so the action can set OnNextUpdate again for a later frame
        // without having it wiped.
        OnNextUpdate = null;
        a?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnApplicationQuit() => Note("OnApplicationQuit");
    protected override void OnDestroy() => Note("OnDestroy");
}
