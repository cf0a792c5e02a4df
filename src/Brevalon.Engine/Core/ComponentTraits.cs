using System.Collections.Concurrent;
using System.Reflection;

namespace Brevalon.Engine;

/// <summary>
/// What the frame loop needs to know about a component type, found once by reflection: which of the
/// per-frame calls it overrides, so that the loop only visits components that do something in a phase.
/// </summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> s_cache = new();

    public bool HasFixedUpdate { get; private init; }
    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }
    public bool HasGizmos { get; private init; }

    /// <summary>
    /// The contact calls (collision or trigger enter, stay, exit) it overrides, one bit per
    /// <see cref="ContactCallback"/>: the physics skips the others, which would run the empty base method.
    /// </summary>
    public int ContactCalls { get; private init; }

    /// <summary>Whether it overrides the contact call <paramref name="kind"/>.</summary>
    public bool Overrides(ContactCallback kind) => (ContactCalls & (1 << (int)kind)) != 0;

    public static ComponentTraits Of(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTraits
    {
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasGizmos = Overrides(t, "OnDrawGizmos") || Overrides(t, "OnDrawGizmosSelected"),
        ContactCalls = ContactCallsOf(t),
    });

    private static int ContactCallsOf(Type t)
    {
        int calls = 0;
        foreach (var kind in Enum.GetValues<ContactCallback>())
        {
            var argument = kind <= ContactCallback.OnCollisionExit ? typeof(Collision) : typeof(Collider);
            var m = t.GetMethod(kind.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [argument]);
            if (m is not null && m.DeclaringType != typeof(Behaviour)) calls |= 1 << (int)kind;
        }
        return calls;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
