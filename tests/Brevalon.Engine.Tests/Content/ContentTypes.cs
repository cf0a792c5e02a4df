using System.Numerics;

namespace Brevalon.Engine.Tests.Content;

public enum Mood { Calm, Angry }

[Flags]
public enum Perks { None = 0, Fast = 1, Strong = 2 }

/// <summary>Plain data inside a component field.</summary>
public sealed class Padding
{
    public int top;
    public string note = "";
    public Settings? preset;
}

/// <summary>A component with one field of every kind a file can set; notes what it saw in Awake.</summary>
public sealed class Seat : Behaviour
{
    public static readonly List<string> Journal = new();

    public float radius = 0.5f;
    public int count;
    public bool flag;
    public string label = "";
    public Vector2 v2;
    public Vector3 offset;
    public Quaternion tilt = Quaternion.Identity;
    public Color tint = Color.White;
    public Mood mood;
    public Perks perks;
    public int mask;
    public int[] numbers = [];
    public List<Seat> neighbours = new();
    public Transform? anchor;
    public Seat? next;
    public SceneObject? spawn;
    public List<SceneObject> spawns = new();
    public Settings? settings;
    public Padding? padding;
#pragma warning disable CS0649 // set by scene files
    [Authored] private int _secret;
#pragma warning restore CS0649
    [NotAuthored] public int runtimeOnly;

    public int Secret => _secret;

    public float RadiusSeenInAwake { get; private set; } = -1f;

    public bool NextSeenInAwake { get; private set; }

    protected override void Awake()
    {
        RadiusSeenInAwake = radius;
        NextSeenInAwake = next is not null;
        Journal.Add($"{SceneObject.Name}:Awake");
    }

    protected override void OnDestroy() => Journal.Add($"{SceneObject.Name}:OnDestroy");
}

public sealed class Spinner : Behaviour
{
    public float speed = 1f;
}

public sealed class Settings : DataAsset
{
    public int lives = 3;
    public string title = "";
    public Settings? fallback;
    public SceneObject? prefab;
}

/// <summary>Counts what ran of <see cref="Stamped"/> (kept apart, so that reading the counts does not run its static constructor).</summary>
public static class StampLog
{
    public static int StaticConstructors;
    public static int Constructors;
}

/// <summary>A component whose static constructor and constructor leave a mark.</summary>
public sealed class Stamped : Behaviour
{
    public int size = 1;

    static Stamped() => StampLog.StaticConstructors++;

    public Stamped() => StampLog.Constructors++;

    protected override void Start() => size *= 2;
}
