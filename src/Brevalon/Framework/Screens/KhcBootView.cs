using Brevalon.Engine;
using Brevalon.Toolkit.Extensions;

namespace Brevalon.Framework.Screens;

/// <summary>
/// The boot screen: whenever it is enabled it puts its canvas above every canvas in the loaded scenes and
/// is visible and interactive at once; disabled, it is invisible and inert at once. No fades: it covers the
/// loading of the first level, which must not show through.
/// </summary>
/// <remarks>
/// Its own canvas takes part in the maximum it climbs over, so a boot view already on top climbs by one each
/// time it is enabled again.
/// </remarks>
public class KhcBootView : KhcBaseView
{
    [Authored]
    private Canvas? canvas;

    /// <summary>The authored canvas, else the one on this object, added when there is none; kept once found.</summary>
    protected virtual Canvas Canvas
    {
        get
        {
            if (canvas.IsAlive()) return canvas!;
            canvas = this.GetOrAddComponent<Canvas>();
            return canvas;
        }
    }

    protected override void OnEnable()
    {
        var own = Canvas;
        int highest = int.MinValue;
        foreach (var c in World.FindAll<Canvas>())
        {
            if (c.SortingOrder > highest) highest = c.SortingOrder;
        }
        // The own canvas is among them once found; the guard only matters for one that is not live.
        own.SortingOrder = highest == int.MinValue ? own.SortingOrder + 1 : highest + 1;
        var group = UiGroup;
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
        group.Interactable = true;
    }

    protected override void OnDisable()
    {
        // An object being destroyed is leaving anyway; giving it a new group now would only be torn down again.
        if (!IsAlive) return;
        var group = UiGroup;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
    }
}
