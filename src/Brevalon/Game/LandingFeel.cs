using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// Makes a landing feel like one, on the character: when a seat takes it, a puff plays where it sits, the
/// model is drawn from where it was into the seat over <see cref="glideSeconds"/> (the seat's catch may take
/// it a little before it gets there) and squashes to <see cref="squash"/> and back over
/// <see cref="squashSeconds"/>. The camera's shake is <see cref="LandingShake"/>.
/// </summary>
public class LandingFeel : Behaviour
{
    /// <summary>Template of the landing puff; one instance is made at start and reused.</summary>
    public SceneObject? puff;

    /// <summary>The drawn model under the character's body.</summary>
    public Transform? model;

    public float glideSeconds = 0.15f;

    /// <summary>The model's scale at the moment of landing, relative to its own (x and z wider, y flatter).</summary>
    public Vector3 squash = new(1.2f, 0.75f, 1.2f);

    public float squashSeconds = 0.22f;

    private SceneObject? _puff;
    private ParticleEffect? _puffEffect;
    private Vector3 _restPosition;
    private Vector3 _restScale = Vector3.One;
    private Vector3 _lastModelWorld;
    private Vector3 _glideFrom;
    private float _glideLeft;
    private float _squashLeft;
    private Action? _onSeated;

    /// <summary>Landings felt so far.</summary>
    public int Landings { get; private set; }

    protected override void Start()
    {
        if (model.IsAlive())
        {
            _restPosition = model!.LocalPosition;
            _restScale = model.LocalScale;
            _lastModelWorld = model.Position;
        }
        if (puff.IsAlive())
        {
            _puff = World.Instantiate(puff!);
            _puffEffect = _puff.GetComponentInChildren<ParticleEffect>();
        }
        _onSeated = Land;
        PlayerControl.OnPlayerSitDown += _onSeated;
    }

    protected override void OnDestroy()
    {
        if (_onSeated is not null) PlayerControl.OnPlayerSitDown -= _onSeated;
    }

    private void Land()
    {
        if (!IsAlive || !IsActiveAndEnabled) return;
        Landings++;
        if (_puff.IsAlive())
        {
            _puff!.Transform.Position = Transform.Position;
            _puffEffect?.Play();
        }
        if (!model.IsAlive()) return;
        // Where the model was drawn last, in the body's frame now that the body sits in the seat.
        _glideFrom = Transform.InverseTransformPoint(_lastModelWorld);
        _glideLeft = glideSeconds;
        _squashLeft = squashSeconds;
        Apply();
    }

    protected override void LateUpdate()
    {
        if (!model.IsAlive()) return;
        float dt = World.Time.DeltaTime;
        if (_glideLeft > 0f || _squashLeft > 0f)
        {
            _glideLeft = MathF.Max(0f, _glideLeft - dt);
            _squashLeft = MathF.Max(0f, _squashLeft - dt);
            Apply();
        }
        _lastModelWorld = model!.Position;
    }

    private void Apply()
    {
        var m = model!;
        float g = glideSeconds > 0f ? _glideLeft / glideSeconds : 0f;
        // Ease out: most of the way at once, the last of it gently.
        m.LocalPosition = Vector3.Lerp(_restPosition, _glideFrom, g * g);
        float s = squashSeconds > 0f ? _squashLeft / squashSeconds : 0f;
        m.LocalScale = _restScale * Vector3.Lerp(Vector3.One, squash, s * s);
    }
}
