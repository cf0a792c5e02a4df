using System.Collections;
using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Game;

/// <summary>
/// The snacks laid out around the sofa. They are hidden from the first frame; when the character reaches
/// the sofa they appear one by one, <see cref="timeoutPerItem"/> apart, each with the reveal effect, and
/// after the last one the level is won, unless the level wins through its finish manager (see <see cref="FinishRoute"/>):
/// then the reveal plays all the same and publishes nothing.
/// </summary>
/// <remarks>
/// The reveal shows pizza, then cola, popcorn and remote. Pizza and cola items are named by numbers and only
/// those numbered up to 10 are shown; every group is shown in the order of its names compared as text, so
/// "10" comes between "1" and "2". What the character collected on the way does not change what is shown.
/// </remarks>
public class FinishRevealSystem : Behaviour, IFinishItems
{
    /// <summary>How many numbered pizza or cola items are shown at most.</summary>
    private const int RevealCount = 10;

    /// <summary>Seconds waited before each item is shown.</summary>
    [AuthoredRange(0, 60)]
    public float timeoutPerItem;
    public SceneObject? pizzaPoint;
    public SceneObject? popcornPoint;
    public SceneObject? colaPoint;
    public SceneObject? remotePoint;

    /// <summary>The one effect moved to each item and played as it is shown.</summary>
    public ParticleEffect? revealedParticle;

    public List<SceneObject> pizzaParts = new();
    public List<SceneObject> colas = new();
    public List<SceneObject> remotes = new();
    public List<SceneObject> popcorns = new();
    private Transform? finishItem;

    /// <summary>What the finish camera follows and looks at: this component's own transform from its first frame on.</summary>
    public Transform FinishItem
    {
        get => finishItem ?? Transform;
        set => finishItem = value;
    }

    protected override void Start()
    {
        finishItem = Transform;
        FinalSittingPoint.OnfinalSofaReached += FinishReached;
        if (!revealedParticle.IsAlive())
            Engine.Log.Warning($"The finish reveal on '{SceneObject.GetPath()}' has no reveal effect (revealedParticle); items appear without one.", this);
        FillAndHide(pizzaPoint, pizzaParts, nameof(pizzaPoint));
        FillAndHide(colaPoint, colas, nameof(colaPoint));
        FillAndHide(remotePoint, remotes, nameof(remotePoint));
        FillAndHide(popcornPoint, popcorns, nameof(popcornPoint));
    }

    protected override void OnDestroy() => FinalSittingPoint.OnfinalSofaReached -= FinishReached;

    /// <summary>Every object under <paramref name="root"/> (itself included) that draws a mesh, in hierarchy order, hidden.</summary>
    private void FillAndHide(SceneObject? root, List<SceneObject> group, string field)
    {
        if (!root.IsAlive())
        {
            Engine.Log.Warning($"The finish reveal on '{SceneObject.GetPath()}' has no {field}; that group shows nothing.", this);
            return;
        }
        foreach (var renderer in root!.GetComponentsInChildren<MeshRenderer>()) group.Add(renderer.SceneObject);
        foreach (var item in group) item.SetActive(false);
    }

    /// <summary>The sofa is reached: announces the finish and starts the reveal.</summary>
    public void FinishReached()
    {
        EventManager.OnFinishReached.Invoke();
        StartRoutine(Reveal());
    }

    // The scheduler reads the length when the wait is yielded, so one wait serves every item while the
    // authored gap stays the same.
    private WaitForSeconds? _itemWait;

    private WaitForSeconds ItemWait()
    {
        if (_itemWait is null || _itemWait.Seconds != timeoutPerItem) _itemWait = new WaitForSeconds(timeoutPerItem);
        return _itemWait;
    }

    private IEnumerator Reveal()
    {
        // Each group's names are read as that group begins, not when the reveal starts.
        foreach (var item in Numbered(pizzaParts, "pizza"))
        {
            yield return ItemWait();
            Show(item);
        }
        foreach (var item in Numbered(colas, "cola"))
        {
            yield return ItemWait();
            Show(item);
        }
        foreach (var item in ByName(popcorns))
        {
            yield return ItemWait();
            Show(item);
        }
        foreach (var item in ByName(remotes))
        {
            yield return ItemWait();
            Show(item);
        }
        if (FinishRoute.Declares(this)) KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
    }

    /// <summary>The items of a numbered group whose number is at most <see cref="RevealCount"/>, ordered by name as text.</summary>
    private List<SceneObject> Numbered(List<SceneObject> group, string groupName)
    {
        var selected = new List<SceneObject>(group.Count);
        foreach (var item in group)
        {
            if (!item.IsAlive()) continue;
            if (!int.TryParse(item.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
            {
                // A name that is not a number cannot be placed in the count; the rest of the reveal goes on.
                Engine.Log.Warning($"The finish reveal skips '{item.GetPath()}': items of the {groupName} group are named by whole numbers.", this);
                continue;
            }
            if (number <= RevealCount) selected.Add(item);
        }
        return ByName(selected);
    }

    /// <summary>A stable sort by name in the culture's text order.</summary>
    private static List<SceneObject> ByName(List<SceneObject> items)
        => items.Where(i => i.IsAlive()).OrderBy(i => i.Name, StringComparer.CurrentCulture).ToList();

    private void Show(SceneObject item)
    {
        if (!item.IsAlive()) return;
        if (revealedParticle.IsAlive())
        {
            revealedParticle!.Transform.Position = item.Transform.Position;
            revealedParticle.Play();
        }
        item.SetActive(true);
    }
}
