namespace Brevalon.Framework.Foundation;

/// <summary>Base of the level events of <see cref="KhcLevelEvents"/>.</summary>
public abstract class KhcLevelEventBase : KhcBaseEvent
{
    /// <summary>
    /// How long an end-of-level screen reacting to this event waits before showing itself; absent means the
    /// screen's own default. A time span despite the name, kept for the screens that already read it.
    /// </summary>
    public TimeSpan? ShowViewDelaySeconds { get; set; }
}
