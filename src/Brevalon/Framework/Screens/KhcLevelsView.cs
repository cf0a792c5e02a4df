using System.Collections;
using Brevalon.Engine;

namespace Brevalon.Framework.Screens;

/// <summary>
/// The level selection list: a snapping scroll list with one <see cref="KhcLevelView"/> per level, items above
/// the highest unlocked index locked, and half a second after it is built a scroll to the highest unlocked
/// item. The owner supplies the counts and the callback that opens a level by its index.
/// </summary>
/// <remarks>
/// Every <see cref="Initialize"/> appends a full new set of items and listeners; nothing here removes them
/// or unlocks them again. The separate open button passes the index of the item the list rests on, locked
/// or not, and <see cref="KhcLevelView.Open"/> ignores the lock too: the owner's callback must refuse a
/// locked index.
/// </remarks>
public class KhcLevelsView : Behaviour
{
    /// <summary>Seconds from <see cref="Initialize"/> to the scroll to the highest unlocked item.</summary>
    public const float ScrollDelaySeconds = 0.5f;

    [Authored]
    private SceneObject? levelViewTemplate;

    [Authored]
    private ScrollSnap? scrollSnap;

    [Authored]
    private Button? btnOpenLevel;

    private List<KhcLevelView> levels = new();

    /// <summary>Number of items built by the last <see cref="Initialize"/>.</summary>
    public virtual int LevelCount { get; protected set; }

    /// <summary>The highest zero-based level index that is open.</summary>
    public virtual int UnlockedMaxLevelIndex { get; protected set; }

    /// <summary>The items in level order.</summary>
    public virtual List<KhcLevelView> Levels { get => levels; protected set => levels = value; }

    public virtual SceneObject? LevelViewTemplate { get => levelViewTemplate; set => levelViewTemplate = value; }

    public virtual ScrollSnap? ScrollSnap { get => scrollSnap; set => scrollSnap = value; }

    public virtual Button? OpenLevelButton { get => btnOpenLevel; set => btnOpenLevel = value; }

    /// <summary>
    /// Builds the list: <paramref name="levelCount"/> items labelled 1 to <paramref name="levelCount"/>, those above
    /// <paramref name="unlockedMaxLevelIndex"/> locked, each opening its index through <paramref name="onOpenLevel"/>
    /// (none: clicks do nothing); then, 0.5 s later, goes to the item <paramref name="unlockedMaxLevelIndex"/>.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="levelCount"/> is negative.</exception>
    /// <exception cref="InvalidOperationException">The scroll list or the item template is not set, or the template has no <see cref="KhcLevelView"/>.</exception>
    public virtual void Initialize(int unlockedMaxLevelIndex, int levelCount, Action<int>? onOpenLevel)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelCount);
        var snap = scrollSnap.IsAlive() ? scrollSnap! : throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.GetPath()}' has no scroll list: set its 'scrollSnap' field.");
        if (levelCount > 0 && !levelViewTemplate.IsAlive())
            throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.GetPath()}' has no item template: set its 'levelViewTemplate' field.");
        if (levelCount > 0 && levelViewTemplate!.GetComponent<KhcLevelView>() is null)
            throw new InvalidOperationException($"The item template '{levelViewTemplate.GetPath()}' of {GetType().Name} carries no {nameof(KhcLevelView)}.");

        LevelCount = levelCount;
        UnlockedMaxLevelIndex = unlockedMaxLevelIndex;

        if (btnOpenLevel.IsAlive())
        {
            btnOpenLevel!.OnClick.AddListener(() => onOpenLevel?.Invoke(snap.CurrentPanel));
        }

        for (int i = 0; i < LevelCount; i++)
        {
            snap.AddToBack(levelViewTemplate!);
            var item = snap.Panels[^1].GetComponent<KhcLevelView>()!;
            int index = i;
            item.Initialize(() => onOpenLevel?.Invoke(index));
            item.Value = i;
            Levels.Add(item);
            if (i > UnlockedMaxLevelIndex) item.Lock();
        }

        StartRoutine(ScrollToUnlockedMax(snap));
    }

    private IEnumerator ScrollToUnlockedMax(ScrollSnap snap)
    {
        yield return new WaitForSeconds(ScrollDelaySeconds);
        if (snap.IsAlive()) snap.GoToPanel(UnlockedMaxLevelIndex);
    }
}
