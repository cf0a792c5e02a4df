using Brevalon.Engine;
using Brevalon.Toolkit.Extensions;
using R3;

namespace Brevalon.Toolkit.Effects;

/// <summary>
/// Keeps its object active exactly while its UI group's alpha is above 0: from its first frame a per-frame
/// watch of the alpha (outside the object's own frame calls, so it also wakes an object it switched off)
/// activates or deactivates the object on the first value and on every change.
/// </summary>
public class KorSetActiveByUiGroupAlpha : Behaviour
{
    [Authored]
    private UiGroup? uiGroup;

    private readonly CompositeDisposable disposables = new();

    /// <summary>The authored group, else the one on this object, added when missing (kept once found).</summary>
    protected virtual UiGroup UiGroup
    {
        get
        {
            if (!uiGroup.IsAlive()) uiGroup = this.GetOrAddComponent<UiGroup>();
            return uiGroup!;
        }
    }

    protected virtual CompositeDisposable Disposables => disposables;

    protected override void Start() => RegisterEventHandlers();

    protected override void OnDestroy() => UnRegisterEventHandlers();

    protected virtual void RegisterEventHandlers()
    {
        var group = UiGroup;
        Observable.EveryValueChanged(group, static g => g.Alpha)
            .Subscribe(alpha => SceneObject.SetActive(alpha > 0f))
            .AddTo(Disposables);
    }

    protected virtual void UnRegisterEventHandlers() => Disposables.Dispose();
}
