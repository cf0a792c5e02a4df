using Brevalon.Engine;

namespace Brevalon.Framework.Foundation;

/// <summary>Base of components that turn one of their own lifecycle calls into a stream; streams complete on destruction.</summary>
public abstract class ObservableTriggerBase : Behaviour
{
    protected override void OnDestroy() => RaiseOnCompletedOnDestroy();

    /// <summary>Completes the trigger's streams; called once when the component is destroyed.</summary>
    protected abstract void RaiseOnCompletedOnDestroy();
}
