using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// The three in-level game events. They outlive levels: a registration made in one level stays until it is
/// removed (destroyed listeners are skipped). A host starting a new world clears them.
/// </summary>
public static class EventManager
{
    /// <summary>The one-payload event for a seat.</summary>
    public sealed class PlayerSitDown : GameEvent<IChairController>;

    /// <summary>The character has reached a seat (a chair or the final sofa).</summary>
    public static readonly PlayerSitDown OnSitDown = new();

    /// <summary>The character has just been launched from the current chair.</summary>
    public static readonly GameEvent OnAir = new();

    /// <summary>The finish reveal at the sofa has begun.</summary>
    public static readonly GameEvent OnFinishReached = new();

    static EventManager() => ProcessState.RegisterReset(Reset);

    private static void Reset()
    {
        OnSitDown.RemoveAllListeners();
        OnAir.RemoveAllListeners();
        OnFinishReached.RemoveAllListeners();
    }
}
