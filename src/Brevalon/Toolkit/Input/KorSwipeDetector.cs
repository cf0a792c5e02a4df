using System.Numerics;
using Brevalon.Engine;
using EngineInput = Brevalon.Engine.Input;

namespace Brevalon.Toolkit.Input;

/// <summary>
/// Classifies finger movements into swipes up, down, left and right. A swipe is a movement of more than
/// <see cref="MinDistanceForSwipe"/> pixels along either axis from the reference point (where the touch
/// began, or where the last swipe of the same drag was detected); the longer axis names the direction, and
/// a tie goes to the horizontal one.
/// </summary>
/// <remarks>
/// While <see cref="DetectSwipeOnlyAfterRelease"/> is false, swipes are detected as the finger moves and when
/// it lifts, so a long drag raises a series of swipes, each measured from the point of the one before; when
/// it is true, only at the lift. Every listed touch updates the same two points.
/// </remarks>
public class KorSwipeDetector : Behaviour
{
    [Authored]
    private bool detectSwipeOnlyAfterRelease;

    [Authored]
    private float minDistanceForSwipe = 20f;

    private Vector2 fingerDownPosition;
    private Vector2 fingerUpPosition;

    /// <summary>Raised once per detected swipe. It always holds an empty handler, so raising it never finds it empty.</summary>
    public event Action<KorSwipeData> OnSwipe = delegate { };

    /// <summary>Detect only when the finger lifts (true), or also while it moves (false).</summary>
    public bool DetectSwipeOnlyAfterRelease { get => detectSwipeOnlyAfterRelease; set => detectSwipeOnlyAfterRelease = value; }

    /// <summary>Pixels a movement must exceed, along one axis, to count as a swipe.</summary>
    public float MinDistanceForSwipe { get => minDistanceForSwipe; set => minDistanceForSwipe = value; }

    /// <summary>The touch's latest position.</summary>
    public Vector2 FingerDownPosition => fingerDownPosition;

    /// <summary>The reference point the next swipe is measured from.</summary>
    public Vector2 FingerUpPosition => fingerUpPosition;

    protected override void Update()
    {
        int count = EngineInput.TouchCount;
        for (int i = 0; i < count; i++)
        {
            var touch = EngineInput.GetTouch(i);
            if (touch.Phase == TouchPhase.Began)
            {
                fingerUpPosition = touch.Position;
                fingerDownPosition = touch.Position;
            }
            if (!detectSwipeOnlyAfterRelease && touch.Phase == TouchPhase.Moved)
            {
                fingerDownPosition = touch.Position;
                DetectSwipe();
            }
            if (touch.Phase == TouchPhase.Ended)
            {
                fingerDownPosition = touch.Position;
                DetectSwipe();
            }
        }
    }

    private void DetectSwipe()
    {
        float dy = fingerDownPosition.Y - fingerUpPosition.Y;
        float dx = fingerDownPosition.X - fingerUpPosition.X;
        if (!(MathF.Abs(dy) > minDistanceForSwipe) && !(MathF.Abs(dx) > minDistanceForSwipe)) return;
        KorSwipeDirection direction = MathF.Abs(dy) > MathF.Abs(dx)
            ? dy > 0f ? KorSwipeDirection.Up : KorSwipeDirection.Down
            : dx > 0f ? KorSwipeDirection.Right : KorSwipeDirection.Left;
        OnSwipe(new KorSwipeData(direction, fingerUpPosition, fingerDownPosition));
        fingerUpPosition = fingerDownPosition;
    }
}
