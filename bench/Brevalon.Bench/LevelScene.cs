/*
 * Fills a given world with a fixed, synthetic scene, built from code without loading any content.
 * Build places everything through two helpers: Shape for the 110 mesh objects and Ui for the
 * canvas children. Positions and colours come from loop indices and not from a random source, so
 * each call produces the same layout. Build keeps no state and does not clear the world, so a
 * second call on the same world adds a second set. Once built, the Spinner objects are the ones
 * this code sets moving.
 */
using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// A scene the size of a long level: ten chairs of seven parts, a sofa, a floor and rug, thirty snacks that
/// spin, five walking figures, the character, a fifty-dot predicted path, a looping particle effect, the
/// follow camera and the in-game UI (title, banner, countdown ring, joystick, hint).
/// </summary>
public static class LevelScene
{
    public static void Build(World world)
    {
        // Disposed only when the method returns, so the batch spans all the objects and also the
        // fields assigned after each AddComponent.
        using var batch = world.BeginLifecycleBatch();
        var sun = new SceneObject(world, "Sun");
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
        // Centred half its thickness below zero, so the top surface lies at y 0; the rug's 0.01
        // box then rests on it without sharing a face.
        Shape(world, PrimitiveType.Box, new Vector3(0, -0.05f, 30), new Vector3(14, 0.1f, 70), new Color(0.78f, 0.7f, 0.62f)).castShadows = false;
        Shape(world, PrimitiveType.Box, new Vector3(0, 0.005f, 30), new Vector3(4.5f, 0.01f, 64), new Color(0.72f, 0.42f, 0.36f)).castShadows = false;
        // Chairs alternate sides and stand 6 apart in z, so i = 3 gives (0.8, 0, 18). The parts
        // are all offsets from p, which is at floor height.
        for (int i = 0; i < 10; i++)
        {
            var p = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, 0, i * 6f);
            var c = new Color(0.3f + 0.07f * i, 0.5f, 0.9f - 0.06f * i);
            Shape(world, PrimitiveType.Box, p + new Vector3(0, 0.55f, 0), new Vector3(1.1f, 0.18f, 1.1f), c);
            Shape(world, PrimitiveType.Box, p + new Vector3(0, 1.15f, -0.48f), new Vector3(1.1f, 1.1f, 0.16f), c);
            Shape(world, PrimitiveType.Cylinder, p + new Vector3(0, 0.9f, 0.2f), new Vector3(0.3f, 0.05f, 0.3f), c);
            foreach (var (x, z) in new[] { (-0.45f, -0.45f), (0.45f, -0.45f), (-0.45f, 0.45f), (0.45f, 0.45f) })
                Shape(world, PrimitiveType.Cylinder, p + new Vector3(x, 0.23f, z), new Vector3(0.12f, 0.23f, 0.12f), c).castShadows = false;
        }
        Shape(world, PrimitiveType.Box, new Vector3(0, 0.35f, 62), new Vector3(3.2f, 0.7f, 1.2f), new Color(0.45f, 0.32f, 0.6f));
        Shape(world, PrimitiveType.Box, new Vector3(0, 0.95f, 62.5f), new Vector3(3.2f, 0.9f, 0.3f), new Color(0.4f, 0.28f, 0.55f));
        // The sine takes i in radians, which scatters x within 1.5 of the centre line; height
        // cycles through 2.5, 3 and 3.5 while z runs from 1 to 59.
        for (int i = 0; i < 30; i++)
            Shape(world, PrimitiveType.Sphere, new Vector3(MathF.Sin(i) * 1.5f, 2.5f + (i % 3) * 0.5f, 1 + i * 2f), new Vector3(0.45f), new Color(1f, 0.82f, 0.25f)).SceneObject.AddComponent<Spinner>();
        // These turn on the spot at z 8, 19, 30, 41 and 52, since Spinner is the only behaviour
        // they are given.
        for (int i = 0; i < 5; i++)
            Shape(world, PrimitiveType.Capsule, new Vector3(3f, 0.9f, 8 + i * 11f), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.5f, 0.5f, 0.55f)).SceneObject.AddComponent<Spinner>();
        var character = Shape(world, PrimitiveType.Capsule, new Vector3(-0.8f, 1.4f, 0), new Vector3(0.7f, 0.55f, 0.7f), new Color(1f, 0.55f, 0.4f));

        var line = new SceneObject(world, "Path").AddComponent<LineRenderer>();
        line.mode = LineMode.Dots;
        line.Width = 0.14f;
        line.PositionCount = 50;
        // A parabola starting at the character's position: it peaks near i = 21 at y 4.61 and ends
        // at i = 49 near (0.82, -0.71, 5.88), beside the second chair and below the floor. The
        // bound must match PositionCount, set just before.
        for (int i = 0; i < 50; i++) line.SetPosition(i, new Vector3(-0.8f + i * 0.033f, 1.4f + i * 0.3f - i * i * 0.007f, i * 0.12f));

        var fx = new SceneObject(world, "Sparkles");
        fx.Transform.Position = new Vector3(0, 1.5f, 6);
        var pe = fx.AddComponent<ParticleEffect>();
        pe.emissionRate = 60f;
        pe.lifetime = 1f;

        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.AddComponent<Camera>().fieldOfView = 55f;
        camObj.AddComponent<CameraBrain>();
        var vcam = new SceneObject(world, "Follow").AddComponent<VirtualCamera>();
        vcam.follow = character.Transform;
        vcam.lookAt = character.Transform;
        vcam.followOffset = new Vector3(0, 5.5f, -7.5f);

        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Ui(canvas, "Title", new Vector2(540, 1750), new Vector2(1000, 160)).AddComponent<TextLabel>().text = "Brevalon";
        var banner = Ui(canvas, "Banner", new Vector2(540, 1620), new Vector2(420, 100));
        banner.AddComponent<Image>().shape = ImageShape.RoundedRectangle;
        // A sibling of Banner with the same centre and size, not its child, so moving one means
        // moving the other.
        Ui(canvas, "BannerText", new Vector2(540, 1620), new Vector2(420, 100)).AddComponent<TextLabel>().text = "Level <color=#FFD040>7</color>";
        var ring = Ui(canvas, "Ring", new Vector2(960, 1800), new Vector2(150, 150)).AddComponent<Image>();
        ring.shape = ImageShape.Circle;
        ring.fillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.6f;
        var stick = Ui(canvas, "Stick", new Vector2(540, 400), new Vector2(300, 300)).AddComponent<Image>();
        stick.shape = ImageShape.Circle;
        stick.color = new Color(1, 1, 1, 0.25f);
        Ui(canvas, "Hint", new Vector2(540, 110), new Vector2(1000, 90)).AddComponent<TextLabel>().text = "Drag to aim, release to fling";
    }

    private static SceneObject Ui(SceneObject canvas, string name, Vector2 center, Vector2 size)
    {
        var o = new SceneObject(canvas.World, name);
        o.Transform.SetParent(canvas.Transform, false);
        var rt = o.AddComponent<RectTransform>();
        // Both anchors share the parent's zero corner, so center is an offset from that corner and
        // the rectangle does not stretch with the canvas.
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return o;
    }

    /// <summary>
    /// Returns the renderer so that callers can switch shadows off or reach the object to add
    /// behaviours. Objects are named after their primitive type, so names repeat and cannot
    /// identify a single part.
    /// </summary>
    private static MeshRenderer Shape(World world, PrimitiveType type, Vector3 pos, Vector3 scale, Color c)
    {
        var o = new SceneObject(world, type.ToString());
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.primitive = type;
        r.color = c;
        return r;
    }

    public sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Scaling by the frame time keeps the turning rate independent of frame rate: a step of
        /// 1/60 s turns by 1.5.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
    }
}
