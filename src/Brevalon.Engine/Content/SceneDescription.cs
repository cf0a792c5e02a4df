using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Brevalon.Engine;

// What a scene or prefab file says, checked but not yet built. Loading goes file -> descriptions ->
// bound values -> objects, so every mistake is found before the first object exists.

/// <summary>One scene object as a file describes it.</summary>
internal sealed class ObjectDesc
{
    public string Name = "SceneObject";
    public bool Active = true;
    public int Layer;
    public string Tag = SceneObject.DefaultTag;
    public Vector3 Position;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentDesc> Components = new();
    public readonly List<ObjectDesc> Children = new();
    public ObjectDesc? Parent;
    public SceneObject? Built;

    // The rotation of an object written without one: worked out once, exactly as for a written (0, 0, 0).
    private static readonly Quaternion s_unrotated = MathEx.Euler(Vector3.Zero);
    private Vector3 _rotation;

    /// <summary>Euler angles in degrees as written; setting them works out <see cref="LocalRotation"/> at once.</summary>
    public Vector3 Rotation
    {
        get => _rotation;
        set
        {
            _rotation = value;
            LocalRotation = MathEx.Euler(value);
        }
    }

    /// <summary>
    /// The rotation every build of this object starts with. It is worked out where the file is described (on a
    /// worker for a background load), not in each build on the main thread: the same value from the same angles.
    /// </summary>
    public Quaternion LocalRotation { get; private set; } = s_unrotated;

    /// <summary>Names from the scene root, separated by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public ObjectDesc? Child(string name)
    {
        foreach (var c in Children)
        {
            if (c.Name == name) return c;
        }
        return null;
    }

    /// <summary>A deep copy (for a prefab instance); fields scoped to copied objects are rescoped to the copies.</summary>
    public ObjectDesc Clone(ObjectDesc? parent)
    {
        var map = new Dictionary<ObjectDesc, ObjectDesc>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(ComponentDesc From, ComponentDesc To)>();
        var copy = CloneTree(parent, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var f in from.Fields)
            {
                var scope = f.Scope is not null && map.TryGetValue(f.Scope, out var s) ? s : f.Scope;
                to.Fields.Add(f with { Scope = scope });
            }
        }
        return copy;
    }

    private ObjectDesc CloneTree(ObjectDesc? parent, Dictionary<ObjectDesc, ObjectDesc> map, List<(ComponentDesc, ComponentDesc)> pairs)
    {
        var copy = new ObjectDesc
        {
            Name = Name, Active = Active, Layer = Layer, Tag = Tag,
            Position = Position, _rotation = _rotation, LocalRotation = LocalRotation, Scale = Scale, Parent = parent,
        };
        map[this] = copy;
        foreach (var c in Components)
        {
            var cc = new ComponentDesc(c.Type) { Enabled = c.Enabled };
            copy.Components.Add(cc);
            pairs.Add((c, cc));
        }
        foreach (var child in Children) copy.Children.Add(child.CloneTree(copy, map, pairs));
        return copy;
    }
}

/// <summary>One component as a file describes it.</summary>
internal sealed class ComponentDesc(Type type)
{
    public Type Type { get; } = type;
    public bool? Enabled;
    public readonly List<FieldDesc> Fields = new();
    public Component? Built;

    /// <summary>Sets a field, replacing an earlier value of the same field (an override replaces the prefab's value).</summary>
    public void SetField(FieldDesc f)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Field == f.Field)
            {
                Fields[i] = f;
                return;
            }
        }
        Fields.Add(f);
    }
}

/// <summary>
/// A field value as written. <paramref name="Scope"/> is the object that reference paths in it start from
/// (a prefab's root for values written in the prefab file); null means the scene's roots.
/// </summary>
internal sealed record FieldDesc(FieldInfo Field, JsonElement Value, ObjectDesc? Scope, string File);

/// <summary>A reference to an object of the tree being built (filled in once it exists).</summary>
internal sealed class RefBound(ObjectDesc target, ComponentDesc? component, bool transform)
{
    public ObjectDesc Target { get; } = target;
    public ComponentDesc? Component { get; } = component;
    public bool Transform { get; } = transform;
}

/// <summary>A list or array whose items may hold references.</summary>
internal sealed class ListBound(Type type, Type elementType, object?[] items)
{
    public Type Type { get; } = type;
    public Type ElementType { get; } = elementType;
    public object?[] Items { get; } = items;
}

/// <summary>A plain data object (class or struct) given field by field.</summary>
internal sealed class PlainBound(Type type, (FieldInfo Field, object? Value)[] fields)
{
    public Type Type { get; } = type;
    public (FieldInfo Field, object? Value)[] Fields { get; } = fields;
}

/// <summary>A field of a built component and the value it gets.</summary>
internal readonly record struct FieldBinding(ComponentDesc Component, FieldInfo Field, object? Value);
