using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using R3;

namespace Brevalon.Framework.Screens;

/// <summary>
/// The screen between a loaded level and its play: every <see cref="KhcLevelEvents.OnLoad"/> shows it, and
/// <see cref="StartLevel"/> hides it and publishes <see cref="KhcLevelEvents.OnStart"/>, the only start
/// signal of a level. Subclasses decide what starts the level (a press anywhere, a button).
/// </summary>
/// <remarks>
/// It subscribes on its first frame, so an OnLoad published before then is missed. With auto-skip on it
/// never shows: on its first frame it starts the level once, and later loads leave it alone. The screen is
/// not hidden when its scene loads: it stays as authored until the first OnLoad or start.
/// </remarks>
public abstract class KhcStartLevelViewBase : KhcBaseView
{
    [Authored]
    private bool isAutoSkipEnabled = false;

    private readonly CompositeDisposable disposables = new();

    /// <summary>Whether the screen starts the level on its first frame without ever showing.</summary>
    protected virtual bool IsAutoSkipEnabled => isAutoSkipEnabled;

    protected virtual CompositeDisposable Disposables => disposables;

    protected override void Start()
    {
        RegisterEventHandlers();
        if (IsAutoSkipEnabled) StartLevel();
    }

    protected override void OnDestroy() => UnRegisterEventHandlers();

    /// <summary>Hides the screen, then publishes <see cref="KhcLevelEvents.OnStart"/>.</summary>
    public virtual void StartLevel()
    {
        Hide();
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
    }

    /// <summary>Shows the screen, unless auto-skip is on.</summary>
    public override void Show()
    {
        if (IsAutoSkipEnabled) return;
        base.Show();
    }

    protected virtual void RegisterEventHandlers()
        => KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(HandleOnLoadLevelEvent).AddTo(Disposables);

    protected virtual void UnRegisterEventHandlers() => Disposables.Dispose();

    /// <summary>Shows the screen; the event's scene and delay are not read.</summary>
    protected virtual void HandleOnLoadLevelEvent(KhcLevelEvents.OnLoad ev) => Show();
}
