using System.Collections;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Game;

/// <summary>
/// Wins the level at the sofa after a pause that grows with the snacks collected on the way: a tenth of a
/// second per item. With nothing collected it does nothing. It moves no item. It declares the win only when
/// it is the level's finish route (<see cref="FinishRoute"/>: a level with a finish manager or a finish reveal
/// wins through those).
/// </summary>
public class ObjectFallDownSpawner : Behaviour
{
    private const float DelayPerItem = 0.1f;

    private PlayerItemCollector? playerCollectedItems;

    protected override void Start()
    {
        playerCollectedItems = World.FindFirst<PlayerItemCollector>();
        if (playerCollectedItems is null) debug.Log("<color=red> There is no Item Collector in scene final wont work");
        FinalSittingPoint.OnfinalSofaReached += FallCollectedItemsDownToPlayer;
    }

    protected override void OnDestroy() => FinalSittingPoint.OnfinalSofaReached -= FallCollectedItemsDownToPlayer;

    /// <summary>The sofa is reached: if anything was collected, wins the level after 0.1 s per item.</summary>
    public void FallCollectedItemsDownToPlayer()
    {
        if (!playerCollectedItems.IsAlive()) return;
        int count = playerCollectedItems!.CollectedItems.Count;
        if (count == 0) return;
        debug.Log($"Current Collected Item Count {count}");
        float delay = 0f;
        for (int i = 0; i < count; i++) delay += DelayPerItem;
        StartRoutine(WinAfter(delay));
    }

    private IEnumerator WinAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        if (FinishRoute.Declares(this)) KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
    }
}
