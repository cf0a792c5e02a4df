namespace Brevalon.Toolkit.Character;

/// <summary>A movement controller that moves by its input every frame.</summary>
public class KhcContinuousCharacterMovementController : KhcCharacterMovementController
{
    protected override void Update() => Move();
}
