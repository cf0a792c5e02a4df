using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// A small particle system: a burst when it starts playing and/or continuous emission, each particle
/// flying from the object's position in a cone around its up axis, pulled by gravity, coloured from
/// <see cref="startColor"/> to <see cref="endColor"/> over its life.
/// </summary>
/// <remarks>
/// Particles live in world space in a fixed pool of <see cref="maxParticles"/>, so playing the same
/// instance again (the usual way to show an effect many times) allocates nothing. <see cref="Play"/>
/// restarts the emission clock and fires the burst; <see cref="Stop"/> ends emission and lets the live
/// particles finish (or clears them). Simulation runs in Update on game time, so it pauses at time scale 0.
/// The random sequence is seeded from <see cref="randomSeed"/> (or the object's name when 0), so headless
/// runs repeat exactly.
/// </remarks>
public sealed class ParticleEffect : Renderer
{
    public bool playOnAwake = true;

    /// <summary>Emit again from the start when <see cref="duration"/> has run out.</summary>
    public bool looping = true;

    /// <summary>Seconds of emission per round.</summary>
    [AuthoredRange(0, 3600)]
    public float duration = 2f;

    /// <summary>Particles fired at once when it starts playing (and at each loop).</summary>
    [AuthoredRange(0, 4096)]
    public int burstCount;

    /// <summary>Particles per second while emitting.</summary>
    [AuthoredRange(0, 10000)]
    public float emissionRate = 10f;

    [AuthoredRange(0, 3600)]
    public float lifetime = 1f;
    [AuthoredRange(-1e4, 1e4)]
    public float speed = 3f;
    [AuthoredRange(0, 1000)]
    public float size = 0.15f;

    /// <summary>Multiplier of the world's downward pull of 9.81 m/s² (0: none).</summary>
    public float gravity = 1f;

    /// <summary>Half-angle of the emission cone around the object's up axis, in degrees (180: all around).</summary>
    public float spreadAngle = 25f;

    public Color startColor = Color.White;
    public Color endColor = new(1f, 1f, 1f, 0f);

    [AuthoredRange(0, 4096)]
    public int maxParticles = 256;
    public int randomSeed;

    private Particle[] _pool = Array.Empty<Particle>();
    private int _count;
    private float _clock;
    private float _emitDebt;
    private Random? _random;

    public ParticleEffect() => shader = Engine.Material.UnlitShader;

    /// <summary>True while emitting (between Play and Stop, or until a non-looping round ends).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsShowing => IsPlaying || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, _count);

    /// <summary>How many times <see cref="Play"/> started it (diagnostics and tests).</summary>
    public int PlayCount { get; private set; }

    protected override void Awake()
    {
        EnsurePool();
        if (playOnAwake) Play();
    }

    /// <summary>Starts emitting from the beginning of a round (the burst fires now); live particles stay.</summary>
    public void Play()
    {
        EnsurePool();
        IsPlaying = true;
        _clock = 0f;
        _emitDebt = 0f;
        PlayCount++;
        if (burstCount > 0) Emit(burstCount);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Fires <paramref name="count"/> particles now (as many as fit in the pool).</summary>
    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), count, "Emit 0 or more particles.");
        EnsurePool();
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _count < _pool.Length; i++)
        {
            ref var p = ref _pool[_count++];
            p.Position = origin;
            p.Velocity = Vector3.Transform(RandomInCone(), rot) * speed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(lifetime, 1e-3f);
            p.Size = size;
        }
    }

    /// <summary>Colour of a particle at a fraction of its life.</summary>
    public Color ColorAt(float life01) => Color.Lerp(startColor, endColor, life01);

    protected override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances emission and particles by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var g = new Vector3(0f, -9.81f * gravity, 0f);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove keeps the pool dense; order of particles does not matter for drawing.
                _pool[i] = _pool[--_count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!IsPlaying) return;
        _clock += dt;
        if (emissionRate > 0f)
        {
            _emitDebt += emissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            if (n > 0) Emit(n);
        }
        if (_clock >= duration)
        {
            if (looping)
            {
                _clock -= duration;
                if (burstCount > 0) Emit(burstCount);
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    // Pools of destroyed effects, by length, for the effects made after them: a level's effects come and go
    // with the level, and the next level's take their pools instead of making new ones (a win switches on a
    // few effects for the first time). Only live particles are ever read, and a taken pool holds none. Per
    // thread, as each world runs on one.
    [ThreadStatic] private static Dictionary<int, Stack<Particle[]>>? t_spare;
    private const int SparePerLength = 16;

    protected override void OnDestroy()
    {
        if (_pool.Length > 0)
        {
            var spare = t_spare ??= new Dictionary<int, Stack<Particle[]>>();
            if (!spare.TryGetValue(_pool.Length, out var stack)) spare[_pool.Length] = stack = new Stack<Particle[]>();
            if (stack.Count < SparePerLength) stack.Push(_pool);
        }
        _pool = Array.Empty<Particle>();
        _count = 0;
    }

    private void EnsurePool()
    {
        int n = Math.Max(1, maxParticles);
        if (_pool.Length != n)
        {
            if (_pool.Length == 0 && t_spare is { } spare && spare.TryGetValue(n, out var stack) && stack.Count > 0) _pool = stack.Pop();
            else Array.Resize(ref _pool, n);
        }
        if (_count > n) _count = n;
        _random ??= new Random(randomSeed != 0 ? randomSeed : StableHash.Of(SceneObject.Name));
    }

    private Vector3 RandomInCone()
    {
        var r = _random!;
        float maxAngle = Math.Clamp(spreadAngle, 0f, 180f) * MathEx.Deg2Rad;
        // Uniform over the spherical cap: cos(theta) uniform in [cos(max), 1].
        float cosT = 1f - (float)r.NextDouble() * (1f - MathF.Cos(maxAngle));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = (float)r.NextDouble() * 2f * MathF.PI;
        return new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
    }
}
