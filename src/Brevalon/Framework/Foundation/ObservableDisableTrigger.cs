using R3;

namespace Brevalon.Framework.Foundation;

/// <summary>Emits a unit value each time this component is disabled; completes when it is destroyed.</summary>
public class ObservableDisableTrigger : ObservableTriggerBase
{
    // Created on first request only: a trigger nobody listens to costs nothing when it is disabled.
    private Subject<Unit>? onDisable;

    /// <summary>The stream of disables; the same subject on every call.</summary>
    public Observable<Unit> OnDisableAsObservable() => onDisable ??= new Subject<Unit>();

    protected override void OnDisable() => onDisable?.OnNext(Unit.Default);

    protected override void RaiseOnCompletedOnDestroy() => onDisable?.OnCompleted();
}
