namespace Brevalon.Engine;

/// <summary>One touching pair (collision or trigger overlap) as the physics tracks it from step to step.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public bool IsTrigger;
    public bool Entered;
    public long SeenStep;

    /// <summary>Payload for A's side (about B) and for B's side (about A).</summary>
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();
}
