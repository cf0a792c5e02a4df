namespace Brevalon.Engine;

/// <summary>
/// A post-processing hook for the <see cref="VirtualCamera"/> on the same object: called after each
/// <see cref="CameraStage"/> of that camera's frame with the state so far, which it may change.
/// </summary>
public abstract class CameraExtension : Behaviour
{
    /// <summary>The camera this extension is attached to (the virtual camera on its object).</summary>
    public VirtualCamera? VirtualCamera => GetComponent<VirtualCamera>();

    /// <summary>
    /// Called by the owning camera after <paramref name="stage"/>; <paramref name="state"/> is what the
    /// stage produced and what the following stages start from.
    /// </summary>
    protected abstract void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime);

    internal void RunStage(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
        => PostPipelineStageCallback(vcam, stage, ref state, deltaTime);
}
