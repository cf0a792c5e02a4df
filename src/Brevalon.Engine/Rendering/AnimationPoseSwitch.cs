namespace Brevalon.Engine;

/// <summary>
/// The simplest animation state machine: shows <see cref="whenOn"/> while a bool parameter of the
/// <see cref="AnimationController"/> on the same object is set and <see cref="whenOff"/> otherwise, so a
/// model made of primitives can change pose when the game flips a parameter.
/// </summary>
public sealed class AnimationPoseSwitch : Behaviour
{
    /// <summary>Name of the bool parameter to follow.</summary>
    public string parameter = string.Empty;

    public SceneObject? whenOn;
    public SceneObject? whenOff;

    private AnimationController? _controller;

    protected override void Start()
    {
        _controller = GetComponent<AnimationController>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (_controller is null || parameter.Length == 0 || !_controller.HasParameter(parameter)) return;
        bool on = _controller.GetBool(parameter);
        if (whenOn.IsAlive() && whenOn!.ActiveSelf != on) whenOn.SetActive(on);
        if (whenOff.IsAlive() && whenOff!.ActiveSelf == on) whenOff.SetActive(!on);
    }
}
