/*
 * Builds live objects from descriptions in two passes. BuildTree creates an object, its components
 * and its children, and records them in the Built members of the descriptions; ApplyFields then
 * writes the bound values into those components by reflection. The passes cannot be swapped or
 * mixed, because Materialize turns a reference into an object by reading Built, so the trees that
 * bindings point into must exist first.
 */
using System.Collections;

namespace Brevalon.Engine;

/// <summary>Turns checked descriptions into scene objects and sets their bound field values.</summary>
internal static class SceneBuilder
{
    /// <summary>Creates the object of <paramref name="d"/> and its subtree (components added, fields not yet set).</summary>
    public static SceneObject BuildTree(World world, ObjectDesc d, Scene scene, Transform? parent)
    {
        var so = new SceneObject(world, d.Name, scene) { Tag = d.Tag, Layer = d.Layer };
        if (parent is not null) so.Transform.SetParent(parent, false);
        so.Transform.SetLocalPositionAndRotation(d.Position, d.LocalRotation);
        so.Transform.LocalScale = d.Scale;
        if (!d.Active) so.SetActive(false);
        d.Built = so;
        foreach (var c in d.Components)
        {
            var comp = so.AddComponent(c.Type);
            // Enabled is null when the file says nothing; only a written false acts here.
            if (c.Enabled == false && comp is Behaviour b) b.SetEnabledSilently(false);
            c.Built = comp;
        }
        foreach (var child in d.Children) BuildTree(world, child, scene, so.Transform);
        return so;
    }

    public static void ApplyFields(List<FieldBinding> bindings)
    {
        foreach (var b in bindings) b.Field.SetValue(b.Component.Built, Materialize(b.Value));
    }

    internal static object? Materialize(object? bound)
    {
        switch (bound)
        {
            case RefBound r:
                var so = r.Target.Built!;
                if (r.Transform) return so.Transform;
                return r.Component is null ? so : r.Component.Built;
            case ListBound l:
                if (l.Type.IsArray)
                {
                    // An array gets its final length at once and is filled by index; a list starts
                    // empty and grows in item order.
                    var array = Array.CreateInstance(l.ElementType, l.Items.Length);
                    for (int i = 0; i < l.Items.Length; i++) array.SetValue(Materialize(l.Items[i]), i);
                    return array;
                }
                var list = (IList)Activator.CreateInstance(l.Type)!;
                foreach (var item in l.Items) list.Add(Materialize(item));
                return list;
            case PlainBound p:
                var obj = Activator.CreateInstance(p.Type, nonPublic: true)!;
                // For a struct, obj is a box and SetValue writes into that same box, so the fields
                // set here are kept.
                foreach (var (field, value) in p.Fields) field.SetValue(obj, Materialize(value));
                return obj;
            default:
                return bound;
        }
    }
}
