namespace Brevalon.Engine;

/// <summary>
/// Feeds a rigid body's vertical speed (units per second, up positive) into a float parameter of the
/// <see cref="AnimationController"/> on the same object every frame, so that an animation can tell a rise
/// from a fall.
/// </summary>
public sealed class AnimationVelocityParameter : Behaviour
{
    /// <summary>The float parameter written; the controller should declare it.</summary>
    public string parameter = "VerticalSpeed";

    /// <summary>The body read; the one on the same object when not set.</summary>
    public Rigidbody? body;

    private AnimationController? _controller;
    private int _id;

    protected override void Start()
    {
        _controller = GetComponent<AnimationController>();
        if (!body.IsAlive()) body = GetComponent<Rigidbody>();
        _id = AnimationController.StringToHash(parameter);
    }

    protected override void Update()
    {
        if (_controller is null || !body.IsAlive()) return;
        _controller.SetFloat(_id, body!.Velocity.Y);
    }
}
