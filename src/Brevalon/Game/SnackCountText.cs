using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;
using R3;

namespace Brevalon.Game;

/// <summary>
/// A text that shows how many of the level's snacks were picked up (<see cref="format"/>: {0} the count,
/// {1} the snacks in the level), set when the level is won; for the success card.
/// </summary>
public class SnackCountText : Behaviour
{
    public string format = "{0} of {1} snacks";

    private readonly CompositeDisposable _subscriptions = new();

    protected override void Start()
    {
        KorMessageBus.OnEvent<KhcLevelEvents.OnSuccess>().Subscribe(_ => Refresh()).AddTo(_subscriptions);
        Refresh();
    }

    /// <summary>Writes the count as it stands.</summary>
    public void Refresh()
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        int collected = World.FindFirst<PlayerItemCollector>()?.CollectedItems.Count ?? 0;
        // Counting the snacks needs no array of them.
        var found = ScratchList<Collectable>.Take();
        World.FindAll(found, includeInactive: true);
        int total = found.Count;
        ScratchList<Collectable>.Give(found);
        label.Text = string.Format(CultureInfo.InvariantCulture, format, collected, total);
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
