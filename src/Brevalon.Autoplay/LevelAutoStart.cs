using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using Brevalon.Framework.Screens;

namespace Brevalon.Autoplay;

/// <summary>
/// Presses the start screen for you: starts the level as soon as its scene has loaded, through the level's
/// start screen (or, in a level without one, by publishing <see cref="KhcLevelEvents.OnStart"/> itself). It
/// waits for the end of the level's first frame, because the chairs and the game manager listen for the start
/// from their own first frame on.
/// </summary>
public sealed class LevelAutoStart : WorldModule, IDisposable
{
    private IDisposable? _subscription;
    private int _framesLeft;

    protected override void OnAttached()
        => _subscription = KorMessageBus.OnEvent<KhcLevelEvents.OnLoad>().Subscribe(_ => StartSoon());

    /// <summary>Publishes the level start at the end of the next frame.</summary>
    public void StartSoon() => _framesLeft = 2;

    protected override void OnEndOfFrame()
    {
        if (_framesLeft == 0 || --_framesLeft > 0) return;
        // Through the level's start screen when it has one, so the screen is hidden as a press would hide it
        // and does not stay over the joystick.
        if (World.FindFirst<KhcStartLevelViewBase>() is { } screen) screen.StartLevel();
        else KorMessageBus.Publish(new KhcLevelEvents.OnStart());
    }

    protected override void OnQuit() => Dispose();

    public void Dispose()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
