/*
 * Turns content JSON into ObjectDesc trees and then into field bindings. ReadScene and ReadPrefab
 * walk the JSON, copy in the prefabs it places, apply overrides and keep field values as raw
 * JsonElements; Bind later walks the finished trees and converts those values, so a reference may
 * point to an object written further down. The JSON behind the elements must therefore stay
 * undisposed until binding is over. On a worker, BindWithoutWorld leaves prefab and asset
 * references open, and ResolveWorldRefs fills them in on the main thread. The object, collider and
 * component counts belong to the reader and grow during reading, while binding leaves them alone.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Brevalon.Engine;

/// <summary>
/// Reads scene, prefab and data asset files into descriptions and binds their field values, checking
/// every type, field, shape and reference on the way. It never creates a scene object of the scene being
/// read (prefab templates and data assets it needs are made through the <see cref="ResourceLoader"/>).
/// See docs/scene-format.md for the format.
/// </summary>
internal sealed class SceneFileReader
{
    /// <summary>Files are written by hand: comments and trailing commas are allowed (<see cref="ContentJson"/>).</summary>
    public static JsonDocumentOptions JsonOptions => ContentJson.DocumentOptions;

    /// <summary>
    /// Bounds the recursion of BindValue. A field's own value is at depth 0 and each list or plain
    /// object around a value adds one, so depth 24 still binds and depth 25 is refused.
    /// </summary>
    private const int MaxValueDepth = 24;

    /// <summary>
    /// These key lists only feed the error messages. What is accepted is decided by the switches in
    /// ReadPlacement and ReadObject, so a new key must be added in both places.
    /// </summary>
    private static readonly string[] s_objectKeys = ["name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children"];
    private static readonly string[] s_instanceKeys = ["prefab", "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "overrides"];
    /// <summary>
    /// Likewise only for messages; ReadPlacement and ReadOverride decide which keys an override
    /// takes.
    /// </summary>
    private static readonly string[] s_overrideKeys = ["path", "name", "active", "layer", "tag", "position", "rotation", "scale", "components", "addComponents", "addChildren"];

    /// <summary>Most objects one scene or prefab file may make, counting what its prefab instances bring.</summary>
    public const int MaxObjectsPerFile = 5_000;

    /// <summary>Most colliders one scene or prefab file may make, counting what its prefab instances bring.</summary>
    public const int MaxCollidersPerFile = 1_024;

    /// <summary>Most components one file may make, counting what its prefab instances bring.</summary>
    public const int MaxComponentsPerFile = 10_000;

    /// <summary>Most components on one object (the shipped content has at most 6).</summary>
    public const int MaxComponentsPerObject = 64;

    private readonly ResourceLoader _lib;
    /// <summary>
    /// Running totals of what this reader has read, compared with the limits in AddToCount. Nothing
    /// resets them, so a second file read with the same reader would count on from the first.
    /// </summary>
    private int _objects;
    private int _colliders;
    private int _components;

    // Set for a bind on a worker: references to prefab templates and data assets are left for the main thread.
    private readonly bool _worldFree;

    /// <summary>
    /// Leaves _worldFree false, so a bind with this reader loads prefab templates and data assets
    /// as it meets them.
    /// </summary>
    public SceneFileReader(ResourceLoader lib) => _lib = lib;

    /// <summary>
    /// Used by BindWithoutWorld, which needs a reader that puts off templates and assets.
    /// </summary>
    private SceneFileReader(ResourceLoader lib, bool worldFree)
    {
        _lib = lib;
        _worldFree = worldFree;
    }

    // ----- files -----

    /// <summary>Reads and parses a JSON file into a standalone element (for small files kept in caches).</summary>
    public static JsonElement ReadJson(string contentRoot, string fullPath, string display)
    {
        // The document is disposed on return and its elements die with it; Clone makes a copy that
        // lives on by itself.
        using var doc = ReadDocument(contentRoot, fullPath, display);
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Reads a content file of <paramref name="contentRoot"/> (checked by <see cref="ContentPaths.ReadChecked"/>:
    /// a regular file inside the folder, of a sane size) and parses it; the caller disposes the document. Text
    /// that is not valid UTF-8, or that escapes a lone half of a surrogate pair (<c>"\ud800"</c>), is refused
    /// here, so that no later step meets a text it cannot decode. Any failure is a <see cref="ContentException"/>
    /// naming the file.
    /// </summary>
    public static JsonDocument ReadDocument(string contentRoot, string fullPath, string display)
        => ParseDocument(ContentPaths.ReadChecked(contentRoot, fullPath, display), display);

    /// <summary>Parses the bytes of a content file read with <see cref="ContentPaths.ReadChecked"/>, as <see cref="ReadDocument"/> does.</summary>
    public static JsonDocument ParseDocument(byte[] bytes, string display)
    {
        if (InvalidUtf8At(bytes) is { } at)
        {
            int line = 1;
            for (int i = 0; i < at; i++) if (bytes[i] == (byte)'\n') line++;
            throw new ContentException(display, null, null, $"not valid UTF-8 text (line {line}, byte {at})");
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new ContentException(display, null, null, $"not valid JSON: {e.Message}", e);
        }
        // Until this method returns, nobody else holds the document, so a failed check must
        // dispose it here before the exception goes on.
        try
        {
            CheckTexts(doc.RootElement, display, 0);
        }
        catch
        {
            doc.Dispose();
            throw;
        }
        return doc;
    }

    private static int? InvalidUtf8At(ReadOnlySpan<byte> bytes)
    {
        // The quick check of the whole text settles the normal case. Only invalid text is walked
        // rune by rune to find where it breaks: for the letter a followed by the byte 0xFF, the
        // first step uses one byte, the second fails, and the result is 1. A sequence cut off at
        // the end also fails to decode and gives the offset where it starts.
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        int at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    // Every key and text must decode: a lone surrogate escape parses as JSON but cannot become a string.
    private static void CheckTexts(JsonElement e, string display, int depth)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    // Reading the name is what forces the decoding; the result is not needed. On
                    // failure the key cannot be shown, so the message points to it by the raw text
                    // of its value.
                    try
                    {
                        _ = p.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        throw new ContentException(display, null, null, $"a key holds a lone surrogate escape such as \\ud800 (the key before the value {Clip(p.Value.GetRawText())})");
                    }
                    CheckTexts(p.Value, display, depth + 1);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray()) CheckTexts(item, display, depth + 1);
                break;
            case JsonValueKind.String:
                // GetString decodes the escapes and throws if they do not form valid text. The
                // message uses the raw text, which needs no decoding. Kind and the later readers
                // of text count on this check having passed.
                try
                {
                    _ = e.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw new ContentException(display, null, null, $"the text {Clip(e.GetRawText())} holds a lone surrogate escape such as \\ud800");
                }
                break;
        }
    }

    /// <summary>The root objects of a scene file: <c>{ "objects": [ ... ] }</c>.</summary>
    public List<ObjectDesc> ReadScene(JsonElement root, string file)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, null, null, "a scene file is an object with an \"objects\" array");
        // Roots get a null scope, which makes reference paths in their fields start at the scene's
        // roots. An object without "objects" gives an empty list.
        var roots = new List<ObjectDesc>();
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "objects") throw new ContentException(file, null, p.Name, "unknown key (a scene file has only \"objects\")");
            if (p.Value.ValueKind != JsonValueKind.Array) throw new ContentException(file, null, "objects", "expected an array of objects");
            foreach (var o in p.Value.EnumerateArray()) roots.Add(ReadObject(o, null, null, file, 0, isPrefabRoot: false));
        }
        return roots;
    }

    /// <summary>A prefab file: one object, whose reference paths start at itself.</summary>
    public ObjectDesc ReadPrefab(JsonElement root, string file) => ReadObject(root, null, null, file, 0, isPrefabRoot: true);

    // ----- objects -----

    private ObjectDesc ReadObject(JsonElement e, ObjectDesc? parent, ObjectDesc? scope, string file, int depth, bool isPrefabRoot)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, parent?.Path, null, $"expected an object, found {Kind(e)}");
        // The root is at depth 0, so 49 levels pass and the next is refused. Only nesting written
        // in this file is counted here; levels that a placed prefab brings were checked when that
        // prefab was read.
        if (depth > 48) throw new ContentException(file, parent?.Path, null, "objects are nested too deeply");

        ObjectDesc d;
        // The "prefab" key is looked up before the others because it decides what d starts as: a
        // copy of the prefab's tree or an empty description. The remaining keys then change that
        // starting point, wherever "prefab" stands in the object.
        bool instance = e.TryGetProperty("prefab", out var prefabName);
        if (instance)
        {
            if (prefabName.ValueKind != JsonValueKind.String)
                throw new ContentException(file, parent?.Path, "prefab", "expected a prefab name as text");
            var prefab = _lib.GetPrefabDesc(prefabName.GetString()!, file, parent?.Path);
            // Counted before the copy is made: prefabs placing prefabs multiply, and the copy would be the hang.
            var (objects, colliders, components) = Count(prefab);
            // With nothing else in the file, a prefab of 10 objects can be placed 500 times for
            // exactly 5,000 objects; the next one brings the total to 5,010 and is refused before
            // it is copied.
            AddToCount(objects, colliders, file, parent?.Path, components);
            // The copy belongs to this instance, so overrides, new names and added children below
            // do not reach the loader's description of the prefab. Clone also moves the scope of
            // the prefab's own references to the copied objects.
            d = prefab.Clone(parent);
        }
        else
        {
            // Only the object itself is counted here. Its components follow one at a time through
            // CountCollider, and its children through their own ReadObject calls.
            AddToCount(1, 0, file, parent?.Path);
            d = new ObjectDesc { Parent = parent };
        }
        // From here on, values written in a prefab file carry its root as their scope, so their
        // reference paths start at the root and leave out its name. Other objects pass on the
        // scope they were given.
        if (isPrefabRoot) scope = d;

        // The name first, so that every later message names the object by its final path.
        if (e.TryGetProperty("name", out var name)) d.Name = ReadName(name, file, d);

        // Keys take effect in file order. A child that this instance adds under "children" can
        // therefore be reached by "overrides" only when "children" is written first.
        foreach (var p in e.EnumerateObject())
        {
            if (ReadPlacement(p, d, file)) continue;
            switch (p.Name)
            {
                case "prefab" or "name":
                    break;
                case "components":
                    // For an instance this appends to the components the prefab brought; changing
                    // one of those goes through "overrides".
                    foreach (var c in Array(p.Value, file, d, "components")) d.Components.Add(CountCollider(ReadComponent(c, d, scope, file), file, d));
                    break;
                case "children":
                    foreach (var c in Array(p.Value, file, d, "children")) d.Children.Add(ReadObject(c, d, scope, file, depth + 1, false));
                    break;
                // On an object without "prefab" the guard fails, and the key falls through to the
                // unknown-key message.
                case "overrides" when instance:
                    foreach (var o in Array(p.Value, file, d, "overrides")) ReadOverride(o, d, scope, file, depth);
                    break;
                default:
                    throw new ContentException(file, d.Path, p.Name,
                        $"unknown key; an object has {string.Join(", ", instance ? s_instanceKeys : s_objectKeys)}");
            }
        }
        return d;
    }

    private void AddToCount(int objects, int colliders, string file, string? path, int components = 0)
    {
        // The totals grow first and are compared afterwards, so a file may reach a limit exactly:
        // object 5,000 passes and object 5,001 throws.
        _objects += objects;
        _colliders += colliders;
        _components += components;
        if (_components > MaxComponentsPerFile)
            throw new ContentException(file, path, null, $"the file makes more than {MaxComponentsPerFile} components (counting those its prefabs bring)");
        if (_objects > MaxObjectsPerFile)
            throw new ContentException(file, path, null, $"the file makes more than {MaxObjectsPerFile} objects (counting those its prefabs bring)");
        if (_colliders > MaxCollidersPerFile)
            throw new ContentException(file, path, null, $"the file makes more than {MaxCollidersPerFile} colliders (counting those its prefabs bring)");
    }

    private ComponentDesc CountCollider(ComponentDesc c, string file, ObjectDesc owner)
    {
        // Runs before the caller adds the component, so Count is the number already there: with 64
        // present, the 65th is refused. Components copied from a prefab are included in it.
        if (owner.Components.Count >= MaxComponentsPerObject)
            throw new ContentException(file, owner.Path, "components", $"an object can have at most {MaxComponentsPerObject} components");
        // Types derived from Collider count as colliders too. The component is returned unchanged
        // so that the call can sit inside the Add.
        AddToCount(0, typeof(Collider).IsAssignableFrom(c.Type) ? 1 : 0, file, owner.Path, 1);
        return c;
    }

    private static (int Objects, int Colliders, int Components) Count(ObjectDesc d)
    {
        // Starts with the object itself and adds the totals of its children. A root with a
        // collider and one other component, above a child with a single collider, gives 2 objects,
        // 2 colliders and 3 components.
        int objects = 1, colliders = 0, components = d.Components.Count;
        foreach (var c in d.Components)
        {
            if (typeof(Collider).IsAssignableFrom(c.Type)) colliders++;
        }
        foreach (var child in d.Children)
        {
            var (o, k, n) = Count(child);
            objects += o;
            colliders += k;
            components += n;
        }
        return (objects, colliders, components);
    }

    /// <summary>name, active, layer, tag, position, rotation, scale; false for any other key.</summary>
    private static bool ReadPlacement(JsonProperty p, ObjectDesc d, string file)
    {
        // Shared by objects and overrides. True tells the caller that the key has been used up;
        // false leaves it to the caller's own switch, which knows the remaining keys.
        switch (p.Name)
        {
            case "active":
                d.Active = p.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new ContentException(file, d.Path, "active", $"expected true or false, found {Kind(p.Value)}"),
                };
                return true;
            case "layer":
                // The cast to uint turns a negative number into a very large one, so a single
                // comparison checks both ends: -1 becomes 4294967295 and is refused. A fraction
                // such as 2.5 already fails TryGetInt32.
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var layer) || (uint)layer > 31)
                    throw new ContentException(file, d.Path, "layer", $"expected a layer number from 0 to 31, found {Show(p.Value)}");
                d.Layer = layer;
                return true;
            case "tag":
                if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException(file, d.Path, "tag", $"expected text, found {Kind(p.Value)}");
                d.Tag = p.Value.GetString()!;
                return true;
            case "position":
                d.Position = Vector3Of(p.Value, file, d.Path, "position");
                return true;
            case "rotation":
                d.Rotation = Vector3Of(p.Value, file, d.Path, "rotation");
                return true;
            case "scale":
                d.Scale = Vector3Of(p.Value, file, d.Path, "scale");
                return true;
            default:
                return false;
        }
    }

    private static string ReadName(JsonElement name, string file, ObjectDesc d)
    {
        // Messages name the parent's path, because d does not yet have the name that is being
        // read.
        if (name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
            throw new ContentException(file, d.Parent?.Path, "name", "expected a non-empty name");
        var s = name.GetString()!;
        // ObjectDesc.Path joins names with '/' and FindFrom splits at it, so a name holding one
        // could not be reached by any path.
        if (s.Contains('/')) throw new ContentException(file, d.Parent?.Path, "name", $"'{s}': a name cannot contain '/' (it separates reference paths)");
        return s;
    }

    private void ReadOverride(JsonElement e, ObjectDesc instance, ObjectDesc? scope, string file, int depth)
    {
        // Works on the instance's copied tree. The scope passed on is that of the file placing the
        // prefab, not the prefab's, so a reference written in an override starts at the scene's
        // roots or at the root of the outer prefab.
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, instance.Path, "overrides", $"expected an object, found {Kind(e)}");
        if (!e.TryGetProperty("path", out var pathEl) || pathEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, instance.Path, "overrides", "each override needs a \"path\" inside the prefab (\"\" for its root)");
        var path = pathEl.GetString()!;
        // The lookup goes by the current names. Once an override has renamed the child Door to
        // Gate, a later override in the same array has to use the path Gate.
        var target = FindFrom(instance, path)
            ?? throw new ContentException(file, instance.Path, "overrides", $"path '{path}' points nowhere inside the prefab instance");
        // Applied before the loop so that messages about the other keys show the new name.
        if (e.TryGetProperty("name", out var name)) target.Name = ReadName(name, file, target);
        foreach (var p in e.EnumerateObject())
        {
            if (ReadPlacement(p, target, file)) continue;
            switch (p.Name)
            {
                case "path" or "name":
                    break;
                case "components":
                    // Here "components" changes components that already exist and fails for a
                    // missing one, unlike the same key on an object, which adds.
                    foreach (var c in Array(p.Value, file, target, "components")) OverrideComponent(c, target, scope, file);
                    break;
                case "addComponents":
                    foreach (var c in Array(p.Value, file, target, "addComponents")) target.Components.Add(CountCollider(ReadComponent(c, target, scope, file), file, target));
                    break;
                case "addChildren":
                    // The new objects go below the override's target, but their depth is counted
                    // from the instance.
                    foreach (var c in Array(p.Value, file, target, "addChildren")) target.Children.Add(ReadObject(c, target, scope, file, depth + 1, false));
                    break;
                default:
                    throw new ContentException(file, target.Path, p.Name, $"unknown key; an override has {string.Join(", ", s_overrideKeys)}");
            }
        }
    }

    // ----- components -----

    private ComponentDesc ReadComponent(JsonElement e, ObjectDesc owner, ObjectDesc? scope, string file)
    {
        var type = ComponentType(e, owner, file);
        var c = new ComponentDesc(type);
        ReadComponentBody(e, c, owner, scope, file);
        return c;
    }

    private void OverrideComponent(JsonElement e, ObjectDesc owner, ObjectDesc? scope, string file)
    {
        var type = ComponentType(e, owner, file);
        // The type must match exactly, so naming a base class does not find a derived component.
        // When the object has two of the same type, the first one is changed.
        var existing = owner.Components.FirstOrDefault(c => c.Type == type)
            ?? throw new ContentException(file, owner.Path, type.Name, "the prefab object has no such component to override (use \"addComponents\" to add one)");
        // The body is written over the existing description: SetField replaces the fields named
        // here, and those left out keep the prefab's values.
        ReadComponentBody(e, existing, owner, scope, file);
    }

    private Type ComponentType(JsonElement e, ObjectDesc owner, string file)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException(file, owner.Path, "components", $"expected a component object, found {Kind(e)}");
        if (!e.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            throw new ContentException(file, owner.Path, "components", "each component needs a \"type\"");
        var typeName = typeEl.GetString()!;
        if (!_lib.Registry.TryResolve(typeName, out var type, out var problem))
            throw new ContentException(file, owner.Path, typeName, problem);
        // The registry knows data asset types as well as components, so a name that resolves still
        // needs this check before it can be used on an object.
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ContentException(file, owner.Path, typeName, "is a data asset type, not a component");
        return type;
    }

    private static void ReadComponentBody(JsonElement e, ComponentDesc c, ObjectDesc owner, ObjectDesc? scope, string file)
    {
        // Used for new and overridden components alike; keys that are not written leave c as it
        // is. For an override this means that "enabled" stays as the prefab had it, and for a new
        // component it stays null.
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "type":
                    break;
                case "enabled":
                    if (!typeof(Behaviour).IsAssignableFrom(c.Type))
                        throw new ContentException(file, owner.Path, $"{c.Type.Name}.enabled", "only behaviours can be switched off");
                    c.Enabled = p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new ContentException(file, owner.Path, $"{c.Type.Name}.enabled", $"expected true or false, found {Kind(p.Value)}"),
                    };
                    break;
                case "fields":
                    if (p.Value.ValueKind != JsonValueKind.Object)
                        throw new ContentException(file, owner.Path, $"{c.Type.Name}.fields", $"expected an object of field values, found {Kind(p.Value)}");
                    // The field name is checked now, but the value is stored unconverted with its
                    // scope and file. Conversion waits for Bind, because a reference may name an
                    // object that has not been read yet.
                    foreach (var f in p.Value.EnumerateObject())
                        c.SetField(new FieldDesc(FieldOf(c.Type, f.Name, file, owner.Path), f.Value, scope, file));
                    break;
                default:
                    throw new ContentException(file, owner.Path, $"{c.Type.Name}.{p.Name}", "unknown key; a component has type, enabled, fields");
            }
        }
    }

    private static FieldInfo FieldOf(Type type, string name, string file, string? objectPath)
    {
        // AuthoredFields decides which fields content may set. Names are compared exactly,
        // including case, and the message lists the known ones to help with a misspelling.
        var fields = AuthoredFields.Of(type);
        foreach (var f in fields)
        {
            if (f.Name == name) return f;
        }
        var known = fields.Count == 0 ? "it has none" : string.Join(", ", fields.Select(f => f.Name));
        throw new ContentException(file, objectPath, $"{type.Name}.{name}", $"unknown field (authored fields of {type.Name}: {known})");
    }

    // ----- binding -----

    /// <summary>Binds every field value in the trees of <paramref name="roots"/>, resolving references.</summary>
    public List<FieldBinding> Bind(IReadOnlyList<ObjectDesc> roots)
    {
        // Bindings come out in a fixed order: an object's components and their fields first, then
        // its children, root by root. ResolveWorldRefs follows this order when it makes templates
        // and assets.
        var result = new List<FieldBinding>();
        foreach (var r in roots) BindTree(r, roots, result);
        return result;
    }

    /// <summary>
    /// Binds what needs no world, for a worker: every value is read and checked as <see cref="Bind"/> does, and each
    /// reference to a prefab template or a data asset is left as a <see cref="WorldRefBound"/>, which only
    /// <see cref="ResolveWorldRefs"/> on the main thread turns into the template or asset. Null when the file has a
    /// mistake (or the bind fails otherwise): the main thread then binds it from the start and reports the first mistake in
    /// file order, as always.
    /// </summary>
    public static List<FieldBinding>? BindWithoutWorld(ResourceLoader lib, IReadOnlyList<ObjectDesc> roots)
    {
        try
        {
            // The worker gets a reader of its own, so the world-free setting covers this one bind
            // and no counts are shared with another thread.
            return new SceneFileReader(lib, worldFree: true).Bind(roots);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong goes wrong again in the main thread's bind, which reports it as it always has.
            return null;
        }
    }

    /// <summary>
    /// Makes the templates and data assets that a <see cref="BindWithoutWorld"/> left for the main thread, in the order a
    /// whole bind would have made them (the field order of the file, items and plain-data fields in order), with the same
    /// checks and messages, and puts them in place of their <see cref="WorldRefBound"/>.
    /// </summary>
    public void ResolveWorldRefs(List<FieldBinding> bindings)
    {
        // A binding is a value, so the changed copy has to be put back into the list by index.
        // References inside lists and plain objects are replaced in place by ResolveInside.
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.Value is WorldRefBound w) bindings[i] = b with { Value = Resolve(w) };
            else ResolveInside(b.Value);
        }
    }

    private void ResolveInside(object? value)
    {
        switch (value)
        {
            case ListBound l:
                // Items is the array that Materialize reads later, so replacing an item here is
                // enough. Nested lists and plain objects are followed down; other values hold no
                // open reference.
                for (int i = 0; i < l.Items.Length; i++)
                {
                    if (l.Items[i] is WorldRefBound w) l.Items[i] = Resolve(w);
                    else ResolveInside(l.Items[i]);
                }
                break;
            case PlainBound p:
                for (int i = 0; i < p.Fields.Length; i++)
                {
                    // The fields are tuples held in an array, so this assignment changes the
                    // stored element and not a copy of it.
                    if (p.Fields[i].Value is WorldRefBound w) p.Fields[i].Value = Resolve(w);
                    else ResolveInside(p.Fields[i].Value);
                }
                break;
        }
    }

    /// <summary>
    /// Calls the same two methods that a bind with a world calls directly, with the context and
    /// field name saved at the time. Wanted is null only for assets, which do not use it.
    /// </summary>
    private object? Resolve(WorldRefBound w)
        => w.Asset ? AssetOf(w.Target, w.FieldType, w.Context, w.FieldName) : TemplateOf(w.Target, w.FieldType, w.Wanted!, w.ComponentName, w.Context, w.FieldName);

    private void BindTree(ObjectDesc d, IReadOnlyList<ObjectDesc> roots, List<FieldBinding> result)
    {
        foreach (var c in d.Components)
        {
            foreach (var f in c.Fields)
            {
                // File and scope come from the field and not from the object, since after an
                // override one component can hold values written in the prefab's file next to
                // values written in the scene's.
                var ctx = new BindContext(f.File, d, null, f.Scope, roots, true);
                var value = BindValue(f.Value, f.Field.FieldType, ctx, $"{c.Type.Name}.{f.Field.Name}", 0, RangeOf(f.Field));
                // Runs on the converted value, when the field is marked as naming a content file.
                // A null or empty text names no file and is let through.
                if (value is string path && path.Length > 0 && NamesContentFile(f.Field)) CheckContentFile(path, ctx, $"{c.Type.Name}.{f.Field.Name}");
                result.Add(new FieldBinding(c, f.Field, value));
            }
        }
        foreach (var child in d.Children) BindTree(child, roots, result);
    }

    /// <summary>Binds the fields of a data asset file (no scene references there).</summary>
    public List<(FieldInfo Field, object? Value)> BindAssetFields(Type type, JsonElement fields, string file)
    {
        var result = new List<(FieldInfo, object?)>();
        if (fields.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "fields", $"expected an object of field values, found {Kind(fields)}");
        // No owner, no scope and no roots: with SceneRefsAllowed false, a "ref" in a data asset is
        // refused in ReferenceOf before anything is looked up, while prefab and asset references
        // still work.
        var ctx = new BindContext(file, null, null, null, System.Array.Empty<ObjectDesc>(), false);
        foreach (var p in fields.EnumerateObject())
        {
            var f = FieldOf(type, p.Name, file, null);
            result.Add((f, BindValue(p.Value, f.FieldType, ctx, $"{type.Name}.{f.Name}", 0, RangeOf(f))));
        }
        return result;
    }

    /// <summary>Where a value is being bound; the object's path is only spelled out when a message needs it.</summary>
    internal readonly record struct BindContext(string File, ObjectDesc? Owner, string? OwnerPath, ObjectDesc? Scope, IReadOnlyList<ObjectDesc> Roots, bool SceneRefsAllowed)
    {
        /// <summary>
        /// Bind passes the owner, whose path is put together only when asked for; Vector3Of has
        /// just the text and passes that instead.
        /// </summary>
        public string? ObjectPath => Owner?.Path ?? OwnerPath;

        /// <summary>
        /// Returns the exception without throwing it, so that callers can write a throw inside an
        /// expression, such as after ?? or in a switch arm.
        /// </summary>
        public ContentException Fail(string field, string problem) => new(File, ObjectPath, field, problem);
    }

    private void CheckContentFile(string path, BindContext ctx, string field)
    {
        // A path that does not resolve inside the content folder is refused at once. A path to
        // nothing is accepted; FileProblem is asked only when a file, a folder or a link is there,
        // and a link counts whether or not its target exists.
        var full = ContentPaths.Resolve(_lib.ContentRoot, path)
            ?? throw ctx.Fail(field, $"'{path}' is not a relative path inside the content folder");
        if ((File.Exists(full) || Directory.Exists(full) || new FileInfo(full).LinkTarget is not null) && ContentPaths.FileProblem(_lib.ContentRoot, full) is { } problem)
            throw ctx.Fail(field, $"'{path}': {problem}");
    }

    // Attribute lookups walk the metadata each time; a level binds thousands of fields, so each field's are read once.
    private static readonly ConcurrentDictionary<FieldInfo, (AuthoredRangeAttribute? Range, bool ContentFile)> s_fieldTraits = new();
    /// <summary>
    /// These caches are static and a worker may be binding while the main thread is too, which is
    /// why they are concurrent dictionaries.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (string[] Names, bool Flags)> s_enumTraits = new();

    private static (AuthoredRangeAttribute? Range, bool ContentFile) TraitsOf(FieldInfo f)
        => s_fieldTraits.GetOrAdd(f, static f => (f.GetCustomAttribute<AuthoredRangeAttribute>(), f.IsDefined(typeof(ContentFileAttribute))));

    private static AuthoredRangeAttribute? RangeOf(FieldInfo f) => TraitsOf(f).Range;

    private static bool NamesContentFile(FieldInfo f) => TraitsOf(f).ContentFile;

    /// <summary>
    /// Used for position and rotation; scale has the tighter bound below. ReadPlacement has no
    /// field attributes to take a range from, so Vector3Of chooses between these two.
    /// </summary>
    private static readonly AuthoredRangeAttribute s_placementRange = new(-1e5, 1e5);
    private static readonly AuthoredRangeAttribute s_scaleRange = new(-1e4, 1e4);

    /// <summary>A number of a field: within its declared range, or within the default bound when it declares none.</summary>
    private static double InRange(double d, JsonElement v, AuthoredRangeAttribute? range, BindContext ctx, string field)
    {
        double min = range?.Min ?? -AuthoredRangeAttribute.DefaultLimit, max = range?.Max ?? AuthoredRangeAttribute.DefaultLimit;
        // Both ends are allowed. A NaN would slip past these comparisons, but NumberOf has refused
        // it before the value gets here.
        if (d < min || d > max)
        {
            // Large bounds are written short for the message: 100000 becomes 1e5, while 31 stays
            // 31.
            static string Text(double x) => Math.Abs(x) >= 1e5 ? x.ToString("0.###e0", System.Globalization.CultureInfo.InvariantCulture) : x.ToString("R", System.Globalization.CultureInfo.InvariantCulture);
            throw ctx.Fail(field, $"{Show(v)} is outside the allowed range {Text(min)} to {Text(max)}");
        }
        return d;
    }

    private object? BindValue(JsonElement v, Type t, BindContext ctx, string field, int depth, AuthoredRangeAttribute? range = null)
    {
        // Returns either a finished value or one of the Bound descriptions, which
        // SceneBuilder.Materialize turns into objects later. The order of the tests below matters:
        // enums, layer masks, engine objects and lists each need their own form and must be picked
        // out before the general test for plain data at the end.
        if (depth > MaxValueDepth) throw ctx.Fail(field, "values are nested too deeply");
        // Only a nullable value type takes null at this point. For a plain int or bool, null goes
        // on to its own branch and is refused there as the wrong kind of value.
        if (Nullable.GetUnderlyingType(t) is { } inner)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            t = inner;
        }
        if (t == typeof(string))
        {
            return v.ValueKind switch
            {
                JsonValueKind.String => v.GetString(),
                JsonValueKind.Null => null,
                _ => throw ctx.Fail(field, $"expected text, found {Kind(v)}"),
            };
        }
        if (t == typeof(bool))
        {
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw ctx.Fail(field, $"expected true or false, found {Kind(v)}"),
            };
        }
        if (t.IsEnum) return EnumOf(v, t, ctx, field);
        // An int field takes two forms: a number, or an object with "layers" that becomes a bit
        // mask. This test must come before the integer branch, which refuses objects.
        if (t == typeof(int) && v.ValueKind == JsonValueKind.Object) return LayerMaskOf(v, ctx, field);
        if (IsInteger(t))
        {
            var whole = IntegerOf(v, t, ctx, field);
            // A whole number is checked only against a declared range. Without one, the limits of
            // its own type apply and not the default bound used for fractions.
            if (range is not null) InRange(Convert.ToDouble(whole, System.Globalization.CultureInfo.InvariantCulture), v, range, ctx, field);
            return whole;
        }
        // The range is checked on the double, before it is narrowed to a float.
        if (t == typeof(float)) return (float)InRange(NumberOf(v, ctx, field), v, range, ctx, field);
        if (t == typeof(double)) return InRange(NumberOf(v, ctx, field), v, range, ctx, field);
        if (t == typeof(Vector2)) { var a = Floats(v, 2, 2, ctx, field, range); return new Vector2(a[0], a[1]); }
        if (t == typeof(Vector3)) { var a = Floats(v, 3, 3, ctx, field, range); return new Vector3(a[0], a[1], a[2]); }
        if (t == typeof(Vector4)) { var a = Floats(v, 4, 4, ctx, field, range); return new Vector4(a[0], a[1], a[2], a[3]); }
        // A rotation is written as three Euler angles and not as four quaternion parts. The
        // field's range is not passed on, so the angles are held to the default bound.
        if (t == typeof(Quaternion)) { var a = Floats(v, 3, 3, ctx, field); return MathEx.Euler(a[0], a[1], a[2]); }
        if (t == typeof(Color)) return ColorOf(v, ctx, field);
        // A field of an interface type is always read as a reference, since there is no class to
        // create for it.
        if (typeof(EngineObject).IsAssignableFrom(t) || t.IsInterface) return ReferenceOf(v, t, ctx, field);
        // The range declared on the field applies to each item. An array of two or more dimensions
        // does not match here and ends at the refusal below.
        if (t.IsArray && t.GetArrayRank() == 1) return ListOf(v, t, t.GetElementType()!, ctx, field, depth, range);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return ListOf(v, t, t.GetGenericArguments()[0], ctx, field, depth, range);
        if (IsPlainData(t)) return PlainOf(v, t, ctx, field, depth);
        throw ctx.Fail(field, $"fields of type {t.Name} cannot be set from files");
    }

    private static bool IsInteger(Type t)
        => t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private static object IntegerOf(JsonElement v, Type t, BindContext ctx, string field)
    {
        // The result is boxed as exactly the type asked for, because adding a boxed int to a
        // List<long> would fail later in Materialize. Each TryGet refuses fractions and overflow:
        // 1.5 for an int and 300 for a byte both leave r null and give the message.
        if (v.ValueKind != JsonValueKind.Number) throw ctx.Fail(field, $"expected a whole number, found {Kind(v)}");
        object? r = null;
        if (t == typeof(int) && v.TryGetInt32(out var i)) r = i;
        else if (t == typeof(long) && v.TryGetInt64(out var l)) r = l;
        else if (t == typeof(short) && v.TryGetInt16(out var s)) r = s;
        else if (t == typeof(byte) && v.TryGetByte(out var b)) r = b;
        else if (t == typeof(uint) && v.TryGetUInt32(out var ui)) r = ui;
        else if (t == typeof(ulong) && v.TryGetUInt64(out var ul)) r = ul;
        else if (t == typeof(ushort) && v.TryGetUInt16(out var us)) r = us;
        else if (t == typeof(sbyte) && v.TryGetSByte(out var sb)) r = sb;
        return r ?? throw ctx.Fail(field, $"{Show(v)} is not a whole number that fits a {t.Name}");
    }

    private static double NumberOf(JsonElement v, BindContext ctx, string field)
    {
        // JSON can spell numbers that no double can hold, such as 1e999; the finite check keeps an
        // infinity from getting through.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw ctx.Fail(field, $"expected a number, found {Show(v)}");
        return d;
    }

    private static float[] Floats(JsonElement v, int min, int max, BindContext ctx, string field, AuthoredRangeAttribute? range = null)
    {
        // With min equal to max the length is exact; ColorOf uses 3 to 4 to make the last number
        // optional. Each number is checked on its own and named by index, so a message can say
        // position[1].
        string want = min == max ? $"an array of {min} numbers" : $"an array of {min} to {max} numbers";
        if (v.ValueKind != JsonValueKind.Array) throw ctx.Fail(field, $"expected {want}, found {Kind(v)}");
        int n = v.GetArrayLength();
        if (n < min || n > max) throw ctx.Fail(field, $"expected {want}, found {n}");
        var r = new float[n];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            r[i] = (float)InRange(NumberOf(item, ctx, $"{field}[{i}]"), item, range, ctx, $"{field}[{i}]");
            i++;
        }
        return r;
    }

    private static Vector3 Vector3Of(JsonElement v, string file, string? path, string key)
    {
        // The context holds only the file and path for messages, as numbers need no scope or
        // roots. The key also picks the range: 20000 is fine as a position but too large as a
        // scale.
        var a = Floats(v, 3, 3, new BindContext(file, null, path, null, System.Array.Empty<ObjectDesc>(), false), key, key == "scale" ? s_scaleRange : s_placementRange);
        return new Vector3(a[0], a[1], a[2]);
    }

    private static Color ColorOf(JsonElement v, BindContext ctx, string field)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHex(v.GetString()!, out var c) ? c
                : throw ctx.Fail(field, $"'{v.GetString()}' is not a colour (\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)");
        }
        // With three numbers the alpha is 1, so the colour is opaque.
        var a = Floats(v, 3, 4, ctx, field);
        return new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f);
    }

    private static object EnumOf(JsonElement v, Type t, BindContext ctx, string field)
    {
        if (v.ValueKind != JsonValueKind.String) throw ctx.Fail(field, $"expected a {t.Name} name as text, found {Kind(v)}");
        var text = v.GetString()!;
        var (names, flags) = s_enumTraits.GetOrAdd(t, static t => (Enum.GetNames(t), t.IsDefined(typeof(FlagsAttribute))));
        // One name gives one part. A comma is accepted only on a Flags enum, where "A, B" is split
        // and trimmed to A and B so that each name can be checked.
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length > 1 && !flags) throw ctx.Fail(field, $"'{text}': {t.Name} takes one name ({string.Join(", ", names)})");
        foreach (var part in parts)
        {
            // Enum.Parse would also take digits and turn them into a value without a name.
            // Checking each part against the names first refuses those, and also the empty part
            // that a trailing comma leaves.
            if (!names.Contains(part, StringComparer.Ordinal))
                throw ctx.Fail(field, $"'{part}' is not a {t.Name} (one of {string.Join(", ", names)})");
        }
        return Enum.Parse(t, text, ignoreCase: false);
    }

    private static int LayerMaskOf(JsonElement v, BindContext ctx, string field)
    {
        // Exactly one key is allowed, so a misspelled or extra key is reported and not ignored.
        if (!v.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array || v.EnumerateObject().Count() != 1)
            throw ctx.Fail(field, "a layer mask is written { \"layers\": [0, 8] }");
        int mask = 0;
        int i = 0;
        foreach (var l in layers.EnumerateArray())
        {
            if (l.ValueKind != JsonValueKind.Number || !l.TryGetInt32(out var n) || (uint)n > 31)
                throw ctx.Fail($"{field}.layers[{i}]", $"expected a layer number from 0 to 31, found {Show(l)}");
            // Each layer sets its own bit: [0, 8] gives 1 | 256, which is 257. A repeated layer
            // changes nothing, an empty array gives 0, and layer 31 sets the sign bit, so the mask
            // is then negative.
            mask |= 1 << n;
            i++;
        }
        return mask;
    }

    private ListBound ListOf(JsonElement v, Type listType, Type elementType, BindContext ctx, string field, int depth, AuthoredRangeAttribute? range)
    {
        if (v.ValueKind != JsonValueKind.Array) throw ctx.Fail(field, $"expected an array, found {Kind(v)}");
        // Items are bound in order but the real list or array is not made yet, because an item may
        // refer to an object that is not built. A null in place of the array has been refused
        // above; an empty array gives an empty list.
        var items = new object?[v.GetArrayLength()];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            items[i] = BindValue(item, elementType, ctx, $"{field}[{i}]", depth + 1, range);
            i++;
        }
        return new ListBound(listType, elementType, items);
    }

    private static bool IsPlainData(Type t)
    {
        // IsAbstract also covers interfaces and static classes, which cannot be created.
        if (t.IsPrimitive || t.IsPointer || t.IsAbstract || t.IsGenericTypeDefinition) return false;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        // The framework's own types (collections, streams, ...) are not data the content may build.
        if (t.Assembly == typeof(object).Assembly || t.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
        // A struct can be created without a constructor of its own. A class needs one without
        // parameters, public or not, since Materialize creates it with nonPublic set to true.
        return t.IsValueType || t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private PlainBound? PlainOf(JsonElement v, Type t, BindContext ctx, string field, int depth)
    {
        // A class may be left null; for a struct, null falls through to the message below.
        if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
        if (v.ValueKind != JsonValueKind.Object) throw ctx.Fail(field, $"expected an object of {t.Name} fields, found {Kind(v)}");
        var fields = AuthoredFields.Of(t);
        var result = new List<(FieldInfo, object?)>();
        foreach (var p in v.EnumerateObject())
        {
            var f = fields.FirstOrDefault(x => x.Name == p.Name)
                ?? throw ctx.Fail($"{field}.{p.Name}", $"unknown field of {t.Name} ({string.Join(", ", fields.Select(x => x.Name))})");
            // The inner field brings its own range, so the range of the field holding the object
            // does not carry over. Fields that are not written get no entry and keep what creating
            // the object gives them.
            result.Add((f, BindValue(p.Value, f.FieldType, ctx, $"{field}.{p.Name}", depth + 1, RangeOf(f))));
        }
        return new PlainBound(t, result.ToArray());
    }

    // ----- references -----

    private object? ReferenceOf(JsonElement v, Type t, BindContext ctx, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Object)
            throw ctx.Fail(field, $"expected a reference ({{\"ref\": path}}, {{\"prefab\": name}} or {{\"asset\": path}}) or null, found {Kind(v)}");
        string? componentName = null;
        string? kind = null;
        string? target = null;
        foreach (var p in v.EnumerateObject())
        {
            switch (p.Name)
            {
                case "ref" or "prefab" or "asset":
                    // Also catches the same key written twice, since kind is already set the
                    // second time.
                    if (kind is not null) throw ctx.Fail(field, "a reference has one of \"ref\", \"prefab\", \"asset\"");
                    if (p.Value.ValueKind != JsonValueKind.String) throw ctx.Fail(field, $"\"{p.Name}\" takes text, found {Kind(p.Value)}");
                    kind = p.Name;
                    target = p.Value.GetString()!;
                    break;
                case "component":
                    if (p.Value.ValueKind != JsonValueKind.String) throw ctx.Fail(field, $"\"component\" takes a type name, found {Kind(p.Value)}");
                    componentName = p.Value.GetString()!;
                    break;
                default:
                    throw ctx.Fail(field, $"unknown key '{p.Name}' in a reference (ref, prefab, asset, component)");
            }
        }
        if (kind is null || target is null) throw ctx.Fail(field, "a reference needs \"ref\", \"prefab\" or \"asset\"");

        if (kind == "asset")
        {
            if (componentName is not null) throw ctx.Fail(field, "\"component\" does not apply to a data asset");
            // A worker stores what AssetOf needs and stops here, so a missing asset or a wrong
            // type only shows up in ResolveWorldRefs.
            return _worldFree ? new WorldRefBound(true, target, t, null, null, ctx, field) : AssetOf(target, t, ctx, field);
        }
        if (typeof(DataAsset).IsAssignableFrom(t)) throw ctx.Fail(field, $"a {t.Name} is a data asset: write {{\"asset\": path}}");

        // The component type to look for on the target. It starts as the field's type, and
        // "component" narrows it, so a field typed as an interface or base class can name the
        // exact component it wants.
        var wanted = t;
        if (componentName is not null)
        {
            // A Transform comes with the scene object and is not among the described components,
            // so it is recognised by name and not looked up in the registry.
            if (componentName == nameof(Transform)) wanted = typeof(Transform);
            else if (!_lib.Registry.TryResolve(componentName, out wanted, out var problem)) throw ctx.Fail(field, problem);
            // Scene object fields are let past this test only so that the next one can refuse them
            // with a clearer message.
            if (!t.IsAssignableFrom(wanted) && !(t == typeof(SceneObject)))
                throw ctx.Fail(field, $"a {wanted.Name} does not fit a field of type {t.Name}");
            if (t == typeof(SceneObject)) throw ctx.Fail(field, "\"component\" does not apply to a scene object field");
        }

        if (kind == "prefab")
            return _worldFree ? new WorldRefBound(false, target, t, wanted, componentName, ctx, field) : TemplateOf(target, t, wanted, componentName, ctx, field);

        if (!ctx.SceneRefsAllowed) throw ctx.Fail(field, $"a data asset cannot reference scene objects ('{target}')");
        // With a scope, the path starts below the prefab's root and leaves out its name: Arm/Hand.
        // Without one, it starts with the name of a scene root: Robot/Arm/Hand.
        var obj = (ctx.Scope is { } scope ? FindFrom(scope, target) : FindInRoots(ctx.Roots, target))
            ?? throw ctx.Fail(field, $"reference '{target}' points nowhere{(ctx.Scope is null ? " in the scene" : " in the prefab")}");
        // An EngineObject field could hold an object or a component; unless "component" is
        // written, it gets the object.
        if (t == typeof(SceneObject) || (t == typeof(EngineObject) && componentName is null)) return new RefBound(obj, null, false);
        if (wanted == typeof(Transform)) return new RefBound(obj, null, true);
        // The first component that fits wins, in the order they are described, and a derived type
        // fits. The binding keeps its description, whose Built is filled in when the tree is
        // built.
        foreach (var c in obj.Components)
        {
            if (wanted.IsAssignableFrom(c.Type)) return new RefBound(obj, c, false);
        }
        throw ctx.Fail(field, $"reference '{target}' points to an object without a {wanted.Name} component");
    }

    private DataAsset AssetOf(string target, Type t, BindContext ctx, string field)
    {
        // The file, object path and field go along so that a failure while loading can be tied to
        // the place that asked for the asset.
        var asset = _lib.LoadAssetFor(target, ctx.File, ctx.ObjectPath, field)
            ?? throw ctx.Fail(field, $"no data asset at resources path '{target}'");
        if (!t.IsInstanceOfType(asset)) throw ctx.Fail(field, $"data asset '{target}' is a {asset.GetType().Name}, not a {t.Name}");
        return asset;
    }

    private EngineObject TemplateOf(string target, Type t, Type wanted, string? componentName, BindContext ctx, string field)
    {
        // Follows the same choices as the end of ReferenceOf, but on a template that already
        // exists. The result is a real object and not a RefBound, so Materialize hands it on
        // unchanged.
        var template = _lib.GetTemplate(target, ctx.File, ctx.ObjectPath);
        if (t == typeof(SceneObject) || (t == typeof(EngineObject) && componentName is null)) return template;
        if (wanted == typeof(Transform)) return template.Transform;
        return template.GetComponent(wanted)
            ?? throw ctx.Fail(field, $"prefab '{target}' has no {wanted.Name} on its root");
    }

    /// <summary>
    /// A reference to a prefab template (<paramref name="Asset"/> false) or a data asset, checked as far as it can be
    /// without a world and made on the main thread (<see cref="ResolveWorldRefs"/>).
    /// </summary>
    internal sealed record WorldRefBound(bool Asset, string Target, Type FieldType, Type? Wanted, string? ComponentName, BindContext Context, string FieldName);

    /// <summary>An object below <paramref name="from"/> by a '/' path of names; "" or "." is <paramref name="from"/> itself.</summary>
    internal static ObjectDesc? FindFrom(ObjectDesc from, string path)
    {
        if (path is "" or ".") return from;
        var d = from;
        foreach (var part in path.Split('/'))
        {
            // Child returns the first child with that name, so a later sibling of the same name
            // cannot be reached. A doubled '/' gives an empty part and finds nothing, as ReadName
            // refuses empty names.
            d = d.Child(part);
            if (d is null) return null;
        }
        return d;
    }

    private static ObjectDesc? FindInRoots(IReadOnlyList<ObjectDesc> roots, string path)
    {
        // Splits off only the first name: Robot/Arm/Hand becomes Robot and Arm/Hand, and FindFrom
        // walks the rest.
        var parts = path.Split('/', 2);
        foreach (var r in roots)
        {
            if (r.Name != parts[0]) continue;
            // The first root with a matching name settles the search. If the rest of the path is
            // missing below it, the answer is null, even when a second root has the same name.
            return parts.Length == 1 ? r : FindFrom(r, parts[1]);
        }
        return null;
    }

    private static IEnumerable<JsonElement> Array(JsonElement v, string file, ObjectDesc owner, string key)
    {
        // This is no iterator, so a wrong kind throws at the call, before the caller's loop
        // begins. The method's name hides the Array class here, which is why other places write
        // System.Array.
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException(file, owner.Path, key, $"expected an array, found {Kind(v)}");
        return v.EnumerateArray();
    }

    private static string Kind(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{Clip(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {Clip(v.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    /// <summary>
    /// Messages that quote a value want the bare number, such as 40, where Kind would say "the
    /// number 40"; other values are described by Kind.
    /// </summary>
    private static string Show(JsonElement v) => v.ValueKind == JsonValueKind.Number ? Clip(v.GetRawText()) : Kind(v);

    /// <summary>
    /// Keeps messages short: 40 characters stay whole, and longer text is cut to 40 plus three
    /// dots.
    /// </summary>
    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
