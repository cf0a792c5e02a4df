using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Toolkit.Character;
using R3;

namespace Brevalon.Game;

/// <summary>
/// Shows a walking figure's walk through the character kit: each frame it gives the figure's animation
/// controller its walking speed (the move speed its walk cycle runs at), stops it once the figure has hit the
/// character, and makes it jump for joy when the level is won. The figure's own jump comes from
/// <see cref="NPCJumpSys"/>, whose trigger "Jump" is the kit's jump parameter.
/// </summary>
public class FigureAnimator : Behaviour
{
    /// <summary>The walk whose speed is shown; the one on the same object when not set.</summary>
    public NPCWalkSystem? walk;

    private IKhcCharacterController? _character;
    private readonly CompositeDisposable _subscriptions = new();
    private bool _stopped;

    protected override void Start()
    {
        if (!walk.IsAlive()) walk = GetComponent<NPCWalkSystem>();
        _character = GetComponent<IKhcCharacterController>();
        if (_character?.AnimationController is null)
            Log.Warning($"The figure '{SceneObject.GetPath()}' has no character controller with an animation controller; it does not animate.", this);
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => _character?.AnimationController?.PlayJoyfulJumpAnimation()).AddTo(_subscriptions);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    protected override void Update()
    {
        var anim = _character?.AnimationController;
        if (anim is null || !walk.IsAlive() || _stopped) return;
        if (walk!.HasHitCharacter)
        {
            _stopped = true;
            anim.StopMovement();
            return;
        }
        anim.Move(MathF.Abs(walk.walkSpeed));
    }
}
