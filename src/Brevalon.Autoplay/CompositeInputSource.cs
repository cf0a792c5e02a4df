using Brevalon.Engine;

namespace Brevalon.Autoplay;

/// <summary>
/// Several input sources feeding one world, polled in order each frame: the autoplayer's hand on the chairs,
/// then the script that carries the presses on the screens (and a player's recorded script). The autoplayer
/// only touches the pointer while the character sits in a chair and the screens only ask for it while they
/// are shown, so the two take turns.
/// </summary>
public sealed class CompositeInputSource : IInputSource
{
    private readonly IInputSource[] _sources;

    public CompositeInputSource(params IInputSource[] sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        if (Array.Exists(sources, s => s is null)) throw new ArgumentException("An input source is null.", nameof(sources));
        _sources = sources;
    }

    public void Poll(World world)
    {
        foreach (var s in _sources) s.Poll(world);
    }
}
