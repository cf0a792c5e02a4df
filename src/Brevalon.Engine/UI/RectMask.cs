using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Clips everything below it to its own rectangle: a part of a descendant outside the rectangle is not
/// drawn, and a point outside it does not reach the descendant. An element wholly outside is skipped
/// altogether. Nested masks clip to the overlap of their rectangles. A scroll list puts one on its viewport.
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>
    /// The overlap of the rectangles (canvas units) of every enabled mask from <paramref name="obj"/> up,
    /// or false when no mask is above it. The overlap may be empty (zero width or height).
    /// </summary>
    public static bool TryGetClip(SceneObject obj, out UiRect clip)
    {
        clip = default;
        bool any = false;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectMask>() is not { } m || !m.IsActiveAndEnabled) continue;
            if (m.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.CanvasRect;
            clip = any ? Intersect(clip, r) : r;
            any = true;
        }
        return any;
    }

    /// <summary><see cref="TryGetClip(SceneObject, out UiRect)"/> for the object of <paramref name="rect"/>, from the masks it keeps (no walk up the parents).</summary>
    internal static bool TryGetClip(RectTransform rect, out UiRect clip)
    {
        clip = default;
        bool any = false;
        var masks = rect.MasksAbove;
        for (int i = 0; i < masks.Count; i++)
        {
            var (m, rt) = masks[i];
            if (!m.IsActiveAndEnabled || rt is null) continue;
            var r = rt.CanvasRect;
            clip = any ? Intersect(clip, r) : r;
            any = true;
        }
        return any;
    }

    /// <summary><see cref="Passes(SceneObject, Vector2, float)"/> for the object of <paramref name="rect"/>, from the masks it keeps.</summary>
    internal static bool Passes(RectTransform rect, Vector2 screen, float scaleFactor)
    {
        if (!TryGetClip(rect, out var clip)) return true;
        return clip.Width > 0f && clip.Height > 0f && clip.Scaled(scaleFactor).Contains(screen);
    }

    /// <summary>True when <paramref name="screen"/> (pixels) lies inside every mask above <paramref name="obj"/>, or there is none.</summary>
    public static bool Passes(SceneObject obj, Vector2 screen, float scaleFactor)
    {
        if (!TryGetClip(obj, out var clip)) return true;
        return clip.Width > 0f && clip.Height > 0f && clip.Scaled(scaleFactor).Contains(screen);
    }

    /// <summary>The overlap of two rectangles; zero-sized (at the nearer corner) when they do not meet.</summary>
    public static UiRect Intersect(UiRect a, UiRect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>True when two rectangles share an area (touching edges do not count).</summary>
    public static bool Overlaps(UiRect a, UiRect b)
        => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
