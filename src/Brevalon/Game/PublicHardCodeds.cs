namespace Brevalon.Game;

/// <summary>The gameplay's shared enumerations.</summary>
public static class PublicHardCodeds
{
    /// <summary>The character's animation-controller parameters, addressed by member name ("Jump").</summary>
    public enum EnPlayerAnimParams
    {
        Jump = 0,
    }

    /// <summary>In the air, or seated.</summary>
    public enum PlayerStatus
    {
#pragma warning disable IDE1006 // the first member keeps its lower-case initial
        jumping = 0,
#pragma warning restore IDE1006
        Sitting = 1,
    }

    /// <summary>Kinds of snack pick-up.</summary>
    public enum CollectableTypes
    {
        Pizza = 0,
        Cola = 1,
        Popcorn = 2,
        Remote = 3,
    }
}
