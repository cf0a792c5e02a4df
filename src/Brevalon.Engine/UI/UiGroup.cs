namespace Brevalon.Engine;

/// <summary>
/// Fades and gates a whole UI subtree: <see cref="alpha"/> multiplies the opacity of everything below it,
/// <see cref="interactable"/> false disables its buttons and controls, <see cref="blocksRaycasts"/> false lets
/// the pointer pass through its elements. Nested groups multiply alphas and combine the flags with "and",
/// up to a group with <see cref="ignoreParentGroups"/>.
/// </summary>
public sealed class UiGroup : Component
{
    /// <summary>Opacity; read through <see cref="Alpha"/>, which clamps it to [0, 1].</summary>
    public float alpha = 1f;

    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Opacity in [0, 1] (values outside are clamped, NaN counts as 0).</summary>
    public float Alpha
    {
        get => float.IsNaN(alpha) ? 0f : MathEx.Clamp01(alpha);
        set => alpha = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    public bool Interactable { get => interactable; set => interactable = value; }
    public bool BlocksRaycasts { get => blocksRaycasts; set => blocksRaycasts = value; }

    /// <summary>Combined opacity of every group from <paramref name="obj"/> up.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiGroup>() is { } g && g.IsAlive)
            {
                a *= g.Alpha;
                if (g.ignoreParentGroups) break;
            }
        }
        return a;
    }

    /// <summary>False when any group from <paramref name="obj"/> up is not interactable.</summary>
    public static bool EffectiveInteractable(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiGroup>() is { } g && g.IsAlive)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>False when any group from <paramref name="obj"/> up lets the pointer through.</summary>
    public static bool EffectiveBlocksRaycasts(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiGroup>() is { } g && g.IsAlive)
            {
                if (!g.blocksRaycasts) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>
    /// <see cref="EffectiveInteractable(SceneObject)"/> for the object of <paramref name="rect"/>, from the groups it
    /// keeps (no walk up the parents).
    /// </summary>
    internal static bool EffectiveInteractable(RectTransform rect)
    {
        var groups = rect.GroupsAbove;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.IsAlive) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    /// <summary><see cref="EffectiveBlocksRaycasts(SceneObject)"/> for the object of <paramref name="rect"/>, from the groups it keeps.</summary>
    internal static bool EffectiveBlocksRaycasts(RectTransform rect)
    {
        var groups = rect.GroupsAbove;
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.IsAlive) continue;
            if (!g.blocksRaycasts) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }
}
