namespace Brevalon.Engine;

/// <summary>
/// One state of an <see cref="AnimationStateMachine"/>: the objects it shows and the clip it plays on the
/// model's parts.
/// </summary>
public sealed class AnimationState
{
    public string name = string.Empty;

    /// <summary>Seconds of one cycle of the clip.</summary>
    public float length = 1f;

    /// <summary>A looping state plays its clip over and over; a one-shot holds its last pose when done.</summary>
    public bool loop = true;

    /// <summary>The state a one-shot goes to when its clip has played; empty to stay.</summary>
    public string next = string.Empty;

    /// <summary>Playback rate.</summary>
    public float speed = 1f;

    /// <summary>A float parameter the rate is multiplied by (a walk that speeds up with the figure); empty for none.</summary>
    public string speedParameter = string.Empty;

    /// <summary>Objects active only while this state plays (a pose model made of its own parts).</summary>
    public List<SceneObject> show = new();

    public List<AnimationTrack> tracks = new();
}
