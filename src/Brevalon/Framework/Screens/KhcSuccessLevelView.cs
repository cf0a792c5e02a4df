using Brevalon.Framework.Foundation;
using Brevalon.Toolkit.Effects;
using R3;

namespace Brevalon.Framework.Screens;

/// <summary>
/// The success screen: on each <see cref="KhcLevelEvents.OnSuccess"/> it first plays the celebration of the
/// first active <see cref="KorEffectsPlayer"/> in the loaded scenes (at the event's position when it carries
/// one), then shows after the event's delay or the default. Without an effects player it still shows.
/// </summary>
public class KhcSuccessLevelView : KhcEndLevelViewBase
{
    protected override void RegisterEventHandlers()
    {
        base.RegisterEventHandlers();
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(HandleOnSuccessLevelEvent).AddTo(Disposables);
    }

    protected virtual void HandleOnSuccessLevelEvent(KhcLevelEvents.OnSuccess ev)
    {
        if (World.FindFirst<KorEffectsPlayer>() is { } effects)
        {
            if (ev.EffectsPlayerPosition is { } position) effects.PlayAt(position);
            else effects.Play();
        }
        ShowWithDelay(ev.ShowViewDelaySeconds);
    }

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
