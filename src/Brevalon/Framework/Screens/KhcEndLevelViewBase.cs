using Brevalon.Engine;
using R3;

namespace Brevalon.Framework.Screens;

/// <summary>
/// Shared behaviour of the screens that close a level: hidden from the first frame on, shown a short delay
/// after the level event the subclass reacts to, left through a next or a restart button.
/// </summary>
/// <remarks>
/// The first frame subscribes and then hides, so the screen fades out and deactivates; its subscriptions stay
/// in force while it is inactive. Every event of its kind starts a new timer (two events, two shows); hiding
/// does not cancel a pending timer, only destruction does, so a screen destroyed while its delay runs never
/// shows. The subscriptions end at the destroy request itself (the screen's scene unloaded, say), not at the
/// end-of-frame teardown, so a delay that runs out in between does not reach a dead screen.
/// </remarks>
public abstract class KhcEndLevelViewBase : KhcBaseView
{
    /// <summary>The delay used when an event carries none.</summary>
    public const float DefaultDelaySeconds = 0.75f;

    [AuthoredRange(0, 3600)]
    [Authored]
    private float defaultShowViewDelaySeconds = DefaultDelaySeconds;

    [Authored]
    private Button? nextButton;

    [Authored]
    private Button? restartButton;

    private readonly CompositeDisposable disposables = new();

    /// <summary>Seconds before the screen shows when the event carries no delay of its own.</summary>
    public virtual float DefaultShowViewDelaySeconds
    {
        get => defaultShowViewDelaySeconds;
        set => defaultShowViewDelaySeconds = value;
    }

    protected virtual Button? NextButton
    {
        get => nextButton;
        set => nextButton = value;
    }

    protected virtual Button? RestartButton
    {
        get => restartButton;
        set => restartButton = value;
    }

    protected virtual CompositeDisposable Disposables => disposables;

    protected override void Start()
    {
        Disposables.AddTo(this);
        RegisterEventHandlers();
        Hide();
    }

    protected override void OnDestroy() => UnRegisterEventHandlers();

    protected virtual void RegisterEventHandlers()
    {
        if (NextButton is { } next) next.OnClick.AddListener(HandleOnNextButtonClick);
        if (RestartButton is { } restart) restart.OnClick.AddListener(HandleOnRestartButtonClick);
    }

    /// <summary>Ends the event subscription and any pending show timer, then removes the click listeners.</summary>
    protected virtual void UnRegisterEventHandlers()
    {
        Disposables.Dispose();
        if (NextButton is { } next) next.OnClick.RemoveListener(HandleOnNextButtonClick);
        if (RestartButton is { } restart) restart.OnClick.RemoveListener(HandleOnRestartButtonClick);
    }

    protected virtual void HandleOnNextButtonClick()
    {
    }

    protected virtual void HandleOnRestartButtonClick()
    {
    }

    /// <summary>
    /// Shows the screen once <paramref name="showViewDelaySeconds"/> has passed on game time, or
    /// <see cref="DefaultShowViewDelaySeconds"/> when it has no value.
    /// </summary>
    protected virtual void ShowWithDelay(TimeSpan? showViewDelaySeconds = null)
    {
        var delay = showViewDelaySeconds ?? TimeSpan.FromSeconds(DefaultShowViewDelaySeconds);
        if (delay < TimeSpan.Zero) delay = TimeSpan.Zero;
        Observable.Timer(delay).Subscribe(_ => Show()).AddTo(Disposables);
    }
}
