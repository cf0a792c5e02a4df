using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Bench;

/// <summary>
/// The fixed scene the window benchmark draws, written down as data so that the engine's scene and the bare
/// raylib loop are made from one description: a view down a row of chairs (seat, back, cushion, legs), a rug
/// on the floor, snacks in the air, walking figures and the character as capsules, a see-through figure, a
/// dotted path, and the in-game UI (a rounded banner with its text, the joystick's circle, a title and a
/// hint). Nothing moves: every frame draws the same picture, so the two sides can be compared pixel by pixel.
/// </summary>
public static class WindowBenchScene
{
    /// <summary>A mesh renderer of a built-in primitive.</summary>
    public readonly record struct Shape(PrimitiveType Primitive, Vector3 Position, Vector3 EulerDegrees, Vector3 Scale, Color Color,
        bool CastShadows = true, string Shader = Material.LitShader)
    {
        /// <summary>The rotation as the engine's transform keeps it (normalised once when set).</summary>
        public Quaternion Rotation => Quaternion.Normalize(MathEx.Euler(EulerDegrees));

        /// <summary>Local-to-world matrix, composed the way the engine's transform composes it.</summary>
        public Matrix4x4 World => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
    }

    /// <summary>A UI element on the canvas, centred at <see cref="Centre"/> in canvas units (1080x1920 reference, origin bottom left).</summary>
    public readonly record struct UiElement(Vector2 Centre, Vector2 Size, Color Color, ImageShape Shape = ImageShape.Rectangle, string? Text = null, float FontSize = 48f);

    public static readonly Color Sky = new(0.62f, 0.78f, 0.92f, 1f);

    public static readonly Vector3 CameraPosition = new(0f, 5.5f, -7.5f);

    public static readonly Vector3 CameraLooksAt = new(0f, 1.2f, 6f);

    public const float FieldOfView = 55f;

    public static readonly Vector3 SunEuler = new(50f, -30f, 0f);

    public const float DotWidth = 0.14f;

    public static readonly Color DotStart = new(1f, 1f, 1f, 0.95f);

    public static readonly Color DotEnd = new(1f, 0.85f, 0.4f, 0.6f);

    /// <summary>The camera's rotation as its transform keeps it.</summary>
    public static Quaternion CameraRotation => Quaternion.Normalize(MathEx.LookRotation(CameraLooksAt - CameraPosition, Vector3.UnitY));

    /// <summary>The sun's rotation as its transform keeps it (the light shines along its forward).</summary>
    public static Quaternion SunRotation => Quaternion.Normalize(MathEx.Euler(SunEuler));

    public static IReadOnlyList<Shape> Shapes { get; } = MakeShapes();

    public static IReadOnlyList<Vector3> PathDots { get; } = Enumerable.Range(0, 40)
        .Select(i => new Vector3(-0.8f + i * 0.04f, 1.4f + i * 0.25f - i * i * 0.0065f, i * 0.3f)).ToArray();

    /// <summary>In drawing order (the order they are made in the canvas).</summary>
    public static IReadOnlyList<UiElement> Ui { get; } = new UiElement[]
    {
        new(new Vector2(540, 1620), new Vector2(460, 110), new Color(0.12f, 0.1f, 0.2f, 0.55f), ImageShape.RoundedRectangle),
        new(new Vector2(540, 1620), new Vector2(460, 110), new Color(1f, 0.82f, 0.25f, 1f), Text: "Level 7", FontSize: 56f),
        new(new Vector2(540, 1780), new Vector2(1000, 140), Color.White, Text: "Brevalon", FontSize: 96f),
        new(new Vector2(540, 400), new Vector2(300, 300), new Color(1f, 1f, 1f, 0.25f), ImageShape.Circle),
        new(new Vector2(540, 110), new Vector2(1000, 90), new Color(1f, 1f, 1f, 0.9f), Text: "Drag to aim, release to fling", FontSize: 44f),
    };

    private static Shape[] MakeShapes()
    {
        var list = new List<Shape>
        {
            new(PrimitiveType.Box, new Vector3(0, -0.05f, 20), Vector3.Zero, new Vector3(14, 0.1f, 50), new Color(0.78f, 0.7f, 0.62f), CastShadows: false),
            new(PrimitiveType.Box, new Vector3(0, 0.005f, 20), Vector3.Zero, new Vector3(4.5f, 0.01f, 46), new Color(0.72f, 0.42f, 0.36f), CastShadows: false),
        };
        for (int i = 0; i < 6; i++)
        {
            var p = new Vector3(i % 2 == 0 ? -0.9f : 0.9f, 0, i * 5f);
            var c = new Color(0.3f + 0.07f * i, 0.5f, 0.9f - 0.06f * i);
            float turn = i % 2 == 0 ? 15f : -15f;
            list.Add(new(PrimitiveType.Box, p + new Vector3(0, 0.55f, 0), new Vector3(0, turn, 0), new Vector3(1.1f, 0.18f, 1.1f), c));
            list.Add(new(PrimitiveType.Box, p + new Vector3(0, 1.15f, -0.48f), new Vector3(0, turn, 0), new Vector3(1.1f, 1.1f, 0.16f), c));
            list.Add(new(PrimitiveType.Cylinder, p + new Vector3(0, 0.9f, 0.2f), Vector3.Zero, new Vector3(0.3f, 0.05f, 0.3f), c));
            foreach (var (x, z) in new[] { (-0.45f, -0.45f), (0.45f, -0.45f), (-0.45f, 0.45f), (0.45f, 0.45f) })
                list.Add(new(PrimitiveType.Cylinder, p + new Vector3(x, 0.23f, z), Vector3.Zero, new Vector3(0.12f, 0.23f, 0.12f), c, CastShadows: false));
        }
        list.Add(new(PrimitiveType.Box, new Vector3(0, 0.35f, 32), Vector3.Zero, new Vector3(3.2f, 0.7f, 1.2f), new Color(0.45f, 0.32f, 0.6f)));
        list.Add(new(PrimitiveType.Box, new Vector3(0, 0.95f, 32.5f), Vector3.Zero, new Vector3(3.2f, 0.9f, 0.3f), new Color(0.4f, 0.28f, 0.55f)));
        for (int i = 0; i < 12; i++)
            list.Add(new(PrimitiveType.Sphere, new Vector3(MathF.Sin(i) * 1.5f, 2.2f + (i % 3) * 0.5f, 1.5f + i * 2.2f), Vector3.Zero, new Vector3(0.45f), new Color(1f, 0.82f, 0.25f)));
        for (int i = 0; i < 4; i++)
            list.Add(new(PrimitiveType.Capsule, new Vector3(i % 2 == 0 ? 3f : -3f, 0.9f, 4 + i * 7f), new Vector3(0, 0, i % 2 == 0 ? 8f : -8f), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.5f, 0.5f, 0.55f)));
        // The character, sitting on the first chair.
        list.Add(new(PrimitiveType.Capsule, new Vector3(-0.9f, 1.25f, 0.05f), Vector3.Zero, new Vector3(0.7f, 0.55f, 0.7f), new Color(1f, 0.55f, 0.4f)));
        // A see-through figure: drawn after the opaque surfaces, without writing depth.
        list.Add(new(PrimitiveType.Capsule, new Vector3(1.8f, 0.9f, 12f), Vector3.Zero, new Vector3(0.6f, 0.9f, 0.6f), new Color(0.4f, 0.7f, 1f, 0.5f),
            CastShadows: false, Shader: Material.TransparentShader));
        return list.ToArray();
    }

    /// <summary>Makes the scene in <paramref name="world"/>: sun, camera, shapes, path and canvas.</summary>
    public static void Build(World world)
    {
        using var batch = world.BeginLifecycleBatch();
        var sun = new SceneObject(world, "Sun");
        sun.Transform.Rotation = SunRotation;
        sun.AddComponent<DirectionalLight>();

        var camObj = new SceneObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = CameraPosition;
        camObj.Transform.Rotation = CameraRotation;
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = FieldOfView;
        cam.backgroundColor = Sky;

        foreach (var s in Shapes)
        {
            var o = new SceneObject(world, s.Primitive.ToString());
            o.Transform.Position = s.Position;
            o.Transform.Rotation = s.Rotation;
            o.Transform.LocalScale = s.Scale;
            var r = o.AddComponent<MeshRenderer>();
            r.primitive = s.Primitive;
            r.color = s.Color;
            r.shader = s.Shader;
            r.castShadows = s.CastShadows;
        }

        var line = new SceneObject(world, "Path").AddComponent<LineRenderer>();
        line.mode = LineMode.Dots;
        line.Width = DotWidth;
        line.startColor = DotStart;
        line.endColor = DotEnd;
        line.PositionCount = PathDots.Count;
        for (int i = 0; i < PathDots.Count; i++) line.SetPosition(i, PathDots[i]);

        var canvas = new SceneObject(world, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        foreach (var e in Ui)
        {
            var o = new SceneObject(world, e.Text ?? e.Shape.ToString());
            o.Transform.SetParent(canvas.Transform, false);
            var rt = o.AddComponent<RectTransform>();
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.anchoredPosition = e.Centre;
            rt.sizeDelta = e.Size;
            if (e.Text is { } text)
            {
                var label = o.AddComponent<TextLabel>();
                label.text = text;
                label.fontSize = e.FontSize;
                label.color = e.Color;
                label.richText = false;
            }
            else
            {
                var image = o.AddComponent<Image>();
                image.shape = e.Shape;
                image.color = e.Color;
            }
        }
    }
}
