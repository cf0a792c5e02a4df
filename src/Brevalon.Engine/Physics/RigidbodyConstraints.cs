namespace Brevalon.Engine;

/// <summary>World axes along which a rigid body may not move or about which it may not turn. The values combine as flags.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,

    /// <summary>Every position and rotation axis frozen (the value 126).</summary>
    FreezeAll = FreezePosition | FreezeRotation,
}
