namespace Brevalon.Engine;

/// <summary>The clips a world knows, by name. Scenes name clips; the game adds them before its scenes load.</summary>
public sealed class AudioClipLibrary
{
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);

    public int Count => _clips.Count;

    public IEnumerable<AudioClip> All => _clips.Values;

    /// <summary>Adds <paramref name="clip"/>, or replaces the clip of the same name.</summary>
    public void Add(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public AudioClip? Find(string? name) => name is not null && _clips.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>The clip named <paramref name="name"/>, or a <see cref="KeyNotFoundException"/> listing the names there are.</summary>
    public AudioClip Get(string name)
        => Find(name) ?? throw new KeyNotFoundException($"There is no sound named '{name}'; there are: {string.Join(", ", _clips.Keys.Order(StringComparer.Ordinal))}.");
}
