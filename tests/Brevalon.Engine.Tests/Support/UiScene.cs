using System.Numerics;

namespace Brevalon.Engine.Tests.Support;

/// <summary>Small UI builders: a canvas on the default 540x960 screen (scale 0.5 from 1080x1920) and elements on it.</summary>
public static class UiScene
{
    public static Canvas Canvas(World world, string name = "Canvas", int sortingOrder = 0)
    {
        var o = new SceneObject(world, name);
        o.AddComponent<RectTransform>();
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element with a fixed size, its pivot at <paramref name="center"/> canvas units from the parent's bottom left.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(parent.World, name);
        o.Transform.SetParent(parent.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return o;
    }

    public static Button Button(SceneObject parent, string name, Vector2 center, Vector2 size)
    {
        var o = Element(parent, name, center, size);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>A click at a screen point: down in one frame, up in the next.</summary>
    public static void Click(HeadlessHost host, Vector2 screen)
    {
        double t = host.World.Time.RealTimeSinceStart;
        host.Script.Down(t, screen.X, screen.Y).Up(t + HeadlessHost.FrameSeconds);
        host.Step(3);
    }
}
