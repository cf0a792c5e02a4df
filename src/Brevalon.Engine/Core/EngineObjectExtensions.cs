namespace Brevalon.Engine;

/// <summary>Null-safe liveness tests.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when <paramref name="obj"/> is not null and not destroyed.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>True when <paramref name="obj"/> is null or destroyed: the engine's "counts as null".</summary>
    public static bool IsDeadOrNull(this EngineObject? obj) => obj is null || !obj.IsAlive;
}
