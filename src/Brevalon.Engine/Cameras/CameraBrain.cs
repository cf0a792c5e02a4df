namespace Brevalon.Engine;

/// <summary>
/// Drives the <see cref="Camera"/> on its object from the virtual cameras: it shows the one with the
/// highest priority and, when that changes, blends from the old view to the new one over
/// <see cref="blendTime"/> seconds with an ease in and out.
/// </summary>
/// <remarks>
/// The blend starts from the outgoing camera as it keeps moving; a change in the middle of a blend starts
/// the new blend from the view as it was at that moment. Blends run on unscaled time, so a paused game
/// still finishes them. With no virtual camera the camera is left where it is.
/// </remarks>
public sealed class CameraBrain : Behaviour
{
    [AuthoredRange(0, 3600)]
    public float blendTime = 1f;
    public Ease blendEase = Ease.InOutSine;

    private VirtualCamera? _live;
    private VirtualCamera? _from;
    private CameraState _frozenFrom;
    private bool _fromFrozen;
    private float _blendElapsed;
    private bool _blending;
    private CameraState _output;
    private bool _hasOutput;

    /// <summary>The virtual camera being shown (blended into, during a blend).</summary>
    public VirtualCamera? ActiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    /// <summary>0 to 1 through the current blend (1 when not blending).</summary>
    public float BlendProgress => _blending ? MathEx.Clamp01(_blendElapsed / MathF.Max(blendTime, 1e-6f)) : 1f;

    /// <summary>The view applied to the camera this frame.</summary>
    public CameraState Output => _output;

    protected override void OnEnable() => World.GetOrAddModule<CameraModule>().Add(this);

    protected override void OnDisable() => World.GetModule<CameraModule>()?.Remove(this);

    internal void Apply(VirtualCamera? best, float unscaledDelta)
    {
        if (best is null)
        {
            _live = null;
            _blending = false;
            return;
        }
        if (best != _live)
        {
            if (_live is not null && _hasOutput && blendTime > 0f)
            {
                if (_blending)
                {
                    _frozenFrom = _output;
                    _fromFrozen = true;
                    _from = null;
                }
                else
                {
                    _from = _live;
                    _fromFrozen = false;
                }
                _blending = true;
                _blendElapsed = 0f;
            }
            else
            {
                _blending = false;
            }
            _live = best;
        }
        else if (_blending)
        {
            _blendElapsed += unscaledDelta;
        }

        if (_blending && _blendElapsed >= blendTime) _blending = false;

        CameraState state;
        if (_blending)
        {
            var from = _fromFrozen || !_from.IsAlive() ? _frozenFrom : _from!.State;
            if (!_fromFrozen && _from.IsAlive()) _frozenFrom = from;
            float t = Easing.Evaluate(blendEase, BlendProgress);
            state = CameraState.Lerp(from, _live.State, t);
        }
        else
        {
            state = _live.State;
        }
        _output = state;
        _hasOutput = true;
        Transform.SetPositionAndRotation(state.FinalPosition, state.RawOrientation);
        if (OwnCamera() is { } cam) cam.fieldOfView = state.FieldOfView;
    }

    // The camera on the brain's object, looked up again when the hierarchy changes (a component added or
    // destroyed anywhere moves its version): the brain sets its field of view every frame.
    private Camera? _camera;
    private long _cameraLookedAt = -1;

    private Camera? OwnCamera()
    {
        long version = World.HierarchyVersion;
        if (version != _cameraLookedAt)
        {
            _cameraLookedAt = version;
            _camera = GetComponent<Camera>();
        }
        return _camera;
    }
}
