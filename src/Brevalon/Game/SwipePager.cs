using Brevalon.Engine;
using Brevalon.Toolkit.Input;

namespace Brevalon.Game;

/// <summary>
/// Pages a snapping scroll list with swipes anywhere on its screen: a swipe to the left shows the next
/// panels, one to the right the previous ones. A swipe that began on the list itself is left to the list,
/// which follows the finger there already; so is any swipe while the screen does not take input.
/// </summary>
public class SwipePager : Behaviour
{
    /// <summary>The list paged.</summary>
    public ScrollSnap? scrollSnap;

    /// <summary>The swipes read; the detector on the same object when not set.</summary>
    public KorSwipeDetector? swipes;

    private Action<KorSwipeData>? _onSwipe;

    /// <summary>Swipes that paged the list (diagnostics and tests).</summary>
    public int Pages { get; private set; }

    protected override void Start()
    {
        if (!swipes.IsAlive()) swipes = GetComponent<KorSwipeDetector>();
        if (swipes is null || !scrollSnap.IsAlive())
        {
            Log.Warning($"The swipe pager on '{SceneObject.GetPath()}' needs a swipe detector and a scroll list; swipes do nothing.", this);
            return;
        }
        _onSwipe = HandleOnSwipeEvent;
        swipes.OnSwipe += _onSwipe;
    }

    protected override void OnDestroy()
    {
        if (swipes.IsAlive() && _onSwipe is not null) swipes!.OnSwipe -= _onSwipe;
    }

    private void HandleOnSwipeEvent(KorSwipeData swipe)
    {
        if (!IsActiveAndEnabled || !UiGroup.EffectiveInteractable(SceneObject)) return;
        // EndPosition is where the swipe was measured from: for a swipe at the lift, where the touch began.
        if (scrollSnap!.GetComponent<RectTransform>() is { } list && list.ScreenRect.Contains(swipe.EndPosition)) return;
        switch (swipe.Direction)
        {
            case KorSwipeDirection.Left:
                scrollSnap.NextPanel();
                Pages++;
                break;
            case KorSwipeDirection.Right:
                scrollSnap.PreviousPanel();
                Pages++;
                break;
        }
    }
}
