namespace Brevalon.Engine;

/// <summary>
/// A set of layers (bit n stands for layer n, 0 to 31), as queries and collision settings take them; and the
/// process-wide table of layer names.
/// </summary>
/// <remarks>
/// Layer 0 is named "Default"; other names are project settings, defined once at start-up with
/// <see cref="SetLayerName"/> (scene content refers to layers by number, code often by name).
/// </remarks>
public readonly record struct LayerMask(int Value)
{
    private static readonly string[] s_names = CreateNames();
    private static readonly object s_gate = new();

    /// <summary>No layer.</summary>
    public static LayerMask None => new(0);

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(~0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True if bit <paramref name="layer"/> is set; only the low five bits of the number are used.</summary>
    public bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;

    /// <summary>A mask with one layer.</summary>
    public static LayerMask FromLayer(int layer)
    {
        CheckLayer(layer);
        return new LayerMask(1 << layer);
    }

    /// <summary>The mask of the named layers; a name that is not defined is an error that names it.</summary>
    public static LayerMask GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"No layer is named '{name}'.", nameof(layerNames));
            mask |= 1 << layer;
        }
        return new LayerMask(mask);
    }

    /// <summary>The number of the layer called <paramref name="layerName"/>, or -1.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (s_gate)
        {
            return Array.IndexOf(s_names, layerName);
        }
    }

    /// <summary>The name of <paramref name="layer"/>; empty when none was defined.</summary>
    public static string LayerToName(int layer)
    {
        CheckLayer(layer);
        lock (s_gate) return s_names[layer];
    }

    /// <summary>Names a layer. Names are unique: giving a second layer the same name is an error.</summary>
    public static void SetLayerName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        lock (s_gate)
        {
            int existing = name.Length == 0 ? -1 : Array.IndexOf(s_names, name);
            if (existing >= 0 && existing != layer)
                throw new ArgumentException($"Layer {existing} is already named '{name}'.", nameof(name));
            s_names[layer] = name;
        }
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    private static string[] CreateNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        return names;
    }

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
