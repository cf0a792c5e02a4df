namespace Brevalon.Engine;

/// <summary>
/// A scene file read, checked and bound, kept by the scene manager so that loading the same file again builds
/// straight from it: the file's bytes are read again and compared, and only a file that changed is parsed
/// again. Nothing of a built scene is kept: each build creates its objects and materializes fresh lists, arrays
/// and data objects from the bound values, and forgets the objects once their fields are set.
/// </summary>
internal sealed class PreparedScene(byte[] source, List<ObjectDesc> roots, List<FieldBinding> bindings)
{
    public byte[] Source { get; } = source;

    public List<ObjectDesc> Roots { get; } = roots;

    public List<FieldBinding> Bindings { get; } = bindings;

    /// <summary>True when <paramref name="bytes"/> are the file this was read from and every prefab template it references still exists.</summary>
    public bool IsCurrent(byte[] bytes)
    {
        if (!Source.AsSpan().SequenceEqual(bytes)) return false;
        foreach (var b in Bindings)
        {
            if (!Alive(b.Value)) return false;
        }
        return true;
    }

    // A template destroyed since the bind would be built again by a fresh bind; a kept binding would hand out the dead one.
    private static bool Alive(object? value)
    {
        switch (value)
        {
            case EngineObject o:
                return o.IsAlive;
            case ListBound l:
                foreach (var item in l.Items)
                {
                    if (!Alive(item)) return false;
                }
                return true;
            case PlainBound p:
                foreach (var (_, v) in p.Fields)
                {
                    if (!Alive(v)) return false;
                }
                return true;
            default:
                return true;
        }
    }

    /// <summary>Drops the field values as written once they are bound: building needs only the bound values.</summary>
    public static void ForgetFieldTexts(IEnumerable<ObjectDesc> roots)
    {
        foreach (var d in roots)
        {
            foreach (var c in d.Components)
            {
                c.Fields.Clear();
                c.Fields.Capacity = 0;
            }
            ForgetFieldTexts(d.Children);
        }
    }

    /// <summary>Drops the built objects the descriptions point to, so that a kept scene does not keep its last copy alive.</summary>
    public static void ForgetBuilt(IEnumerable<ObjectDesc> roots)
    {
        foreach (var d in roots)
        {
            d.Built = null;
            foreach (var c in d.Components) c.Built = null;
            ForgetBuilt(d.Children);
        }
    }
}
