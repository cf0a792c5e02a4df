using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>Pins one world coordinate of its virtual camera's position to <see cref="m_LockOffset"/>.</summary>
public class LockCameraAxes : CameraExtension
{
    /// <summary>Which coordinate of the camera position is pinned.</summary>
    public enum SelectAxis
    {
#pragma warning disable IDE1006 // lower-case member names are what scene files write
        x = 0,
        y = 1,
        z = 2,
#pragma warning restore IDE1006
    }

#pragma warning disable IDE1006
    /// <summary>The value written into the pinned coordinate.</summary>
    public float m_LockOffset = 10f;
#pragma warning restore IDE1006

    public SelectAxis currentAxis = SelectAxis.x;

    /// <summary>Only after the body stage, which positions the camera; aim and later stages see the pinned position.</summary>
    protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
    {
        if (stage != CameraStage.Body) return;
        var p = state.RawPosition;
        switch (currentAxis)
        {
            case SelectAxis.x: p.X = m_LockOffset; break;
            case SelectAxis.y: p.Y = m_LockOffset; break;
            case SelectAxis.z: p.Z = m_LockOffset; break;
        }
        state.RawPosition = p;
    }
}
