using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Autoplay;

/// <summary>
/// Stands in for the start screen: publishes <see cref="KhcLevelEvents.OnStart"/> as soon as a level scene has
/// loaded. It waits for the end of the level's first frame, because the chairs and the game manager listen for
/// the start from their own first frame on.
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
        KorMessageBus.Publish(new KhcLevelEvents.OnStart());
    }

    protected override void OnQuit() => Dispose();

    public void Dispose()
    {
        _subscription?.Dispose();
        _subscription = null;
    }
}
