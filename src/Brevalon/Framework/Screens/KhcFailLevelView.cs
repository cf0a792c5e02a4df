using Brevalon.Framework.Foundation;
using R3;

namespace Brevalon.Framework.Screens;

/// <summary>
/// The fail screen: shown after each <see cref="KhcLevelEvents.OnFail"/>, with the event's delay or the
/// default. Next skips the failed level (<see cref="KhcLevelEvents.OnLoadNext"/>, as on the success screen);
/// restart replays it.
/// </summary>
public class KhcFailLevelView : KhcEndLevelViewBase
{
    protected override void RegisterEventHandlers()
    {
        base.RegisterEventHandlers();
        KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(HandleOnFailLevelEvent).AddTo(Disposables);
    }

    protected virtual void HandleOnFailLevelEvent(KhcLevelEvents.OnFail ev) => ShowWithDelay(ev.ShowViewDelaySeconds);

    protected override void HandleOnNextButtonClick()
    {
        Hide();
        KorMessageBus.Publish(new KhcLevelEvents.OnLoadNext());
    }

    protected override void HandleOnRestartButtonClick()
    {
        Hide();
        KorMessageBus.Publish(new KhcLevelEvents.OnRestart());
    }
}
