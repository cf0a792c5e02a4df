using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// A short shake of the camera when the character lands in a seat: an offset of up to
/// <see cref="amplitude"/> that fades over <see cref="seconds"/>, added at the camera's noise stage (it
/// moves the view, not the camera's follow). A camera extension.
/// </summary>
public class LandingShake : CameraExtension
{
    public float amplitude = 0.12f;
    public float seconds = 0.25f;

    /// <summary>Shakes a second (each axis at its own rate, so the offset wanders rather than swings).</summary>
    public float frequency = 24f;

    private float _left;
    private float _time;
    private Action? _onSeated;

    /// <summary>The offset added this frame.</summary>
    public Vector3 Offset { get; private set; }

    protected override void Start()
    {
        _onSeated = Shake;
        PlayerControl.OnPlayerSitDown += _onSeated;
    }

    protected override void OnDestroy()
    {
        if (_onSeated is not null) PlayerControl.OnPlayerSitDown -= _onSeated;
    }

    public void Shake()
    {
        _left = seconds;
        _time = 0f;
    }

    protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Noise) return;
        if (_left <= 0f || seconds <= 0f)
        {
            Offset = Vector3.Zero;
            return;
        }
        _left = MathF.Max(0f, _left - MathF.Max(deltaTime, 0f));
        _time += MathF.Max(deltaTime, 0f);
        float fade = _left / seconds;
        float w = _time * frequency * MathF.Tau;
        Offset = amplitude * fade * new Vector3(MathF.Sin(w), MathF.Sin(w * 1.31f + 1.7f), MathF.Sin(w * 0.77f + 0.6f) * 0.5f);
        state.PositionCorrection += Offset;
    }
}
