namespace Brevalon.Engine;

/// <summary>Ties a subscription or a timer to the component it works for.</summary>
public static class DisposableOwnership
{
    /// <summary>
    /// Disposes <paramref name="disposable"/> the moment <paramref name="owner"/> is destroyed: its own destroy,
    /// its object's or an ancestor's, or its scene's unload. That is the call to destroy, not the end-of-frame
    /// teardown, so a timer of a scene that is on its way out never fires into its dead objects. An owner that is
    /// already destroyed disposes it at once. Returns <paramref name="disposable"/> for chaining.
    /// </summary>
    public static T AddTo<T>(this T disposable, Component owner) where T : IDisposable
    {
        ArgumentNullException.ThrowIfNull(disposable);
        ArgumentNullException.ThrowIfNull(owner);
        owner.Own(disposable);
        return disposable;
    }
}
