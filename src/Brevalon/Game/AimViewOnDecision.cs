using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using R3;

namespace Brevalon.Game;

/// <summary>
/// Once the level is decided (won or lost) the aim goes from the screen: the projector stops, its line is
/// emptied, every seat's target marker and the landing pointer are switched off. On the projector's object.
/// </summary>
public class AimViewOnDecision : Behaviour
{
    private readonly CompositeDisposable _subscriptions = new();

    /// <summary>The level was decided and the aim view cleared.</summary>
    public bool Cleared { get; private set; }

    protected override void Start()
    {
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => Clear()).AddTo(_subscriptions);
        KorMessageBus.OnEvent<KhcLevelEvents.OnFail>().Subscribe(_ => Clear()).AddTo(_subscriptions);
    }

    public void Clear()
    {
        if (!IsAlive) return;
        Cleared = true;
        if (GetComponent<DrawProjection>() is { } projector) projector.Enabled = false;
        if (GetComponent<LineRenderer>() is { } line) line.PositionCount = 0;
        var seats = ScratchList<IChairController>.Take();
        World.FindAll(seats);
        foreach (var seat in seats)
        {
            if (seat is EngineObject o && !o.IsAlive) continue;
            seat.SetIndicatorStatus(false);
        }
        ScratchList<IChairController>.Give(seats);
        if (World.FindFirst<ChairIndicator>() is { objectTargetPointer: { } pointer } && pointer.IsAlive) pointer.SetActive(false);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
