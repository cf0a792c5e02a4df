using Brevalon.Engine;

namespace Brevalon.Toolkit.Tutorial;

/// <summary>A base for components that react when a tutorial item starts or completes.</summary>
public abstract class KorTutorialItemHandlerBase : Behaviour
{
    [Authored]
    private KorTutorialItem? tutorialItem;

    private Action? _completed;
    private Action? _started;
    private KorTutorialItem? _subscribed;

    /// <summary>The item watched; the one on this object when none is set.</summary>
    public KorTutorialItem? TutorialItem
    {
        get
        {
            if (!tutorialItem.IsAlive()) tutorialItem = GetComponent<KorTutorialItem>();
            return tutorialItem;
        }
    }

    protected override void Start()
    {
        var item = TutorialItem;
        if (item is null) return;
        _completed ??= WhenCompleted;
        _started ??= WhenStarted;
        item.OnCompleted += _completed;
        item.OnStarted += _started;
        _subscribed = item;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is null) return;
        _subscribed.OnCompleted -= _completed;
        _subscribed.OnStarted -= _started;
        _subscribed = null;
    }

    /// <summary>Called when the item completes.</summary>
    public virtual void WhenCompleted() { }

    /// <summary>Called when the item starts.</summary>
    public virtual void WhenStarted() { }
}
