namespace Brevalon.Engine;

/// <summary>Which part of a local transform an <see cref="AnimationTrack"/> drives.</summary>
public enum AnimationChannel
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation, keyed as Euler degrees.</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,
}
