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

    /// <summary>Overrides a contact call (collision or trigger enter, stay, exit): the physics skips the others.</summary>
    public bool HasContacts { get; private init; }

    public static ComponentTraits Of(Type type) => s_cache.GetOrAdd(type, static t => new ComponentTraits
    {
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasGizmos = Overrides(t, "OnDrawGizmos") || Overrides(t, "OnDrawGizmosSelected"),
        HasContacts = OverridesContact(t, typeof(Collision), "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit")
            || OverridesContact(t, typeof(Collider), "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"),
    });

    private static bool OverridesContact(Type t, Type argument, params string[] names)
    {
        foreach (var name in names)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [argument]);
            if (m is not null && m.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}
