using System.Numerics;
using Brevalon.Engine;
using Brevalon.Toolkit.Effects;

namespace Brevalon.Game;

/// <summary>
/// A snack hanging along the route. Once picked up it rises to local height 10 over a second and then
/// shrinks to nothing; it stays in the scene, hidden, and is never picked up again.
/// </summary>
public class Collectable : Behaviour, ICollectable
{
    /// <summary>Distance above its parent's origin that a picked-up item rises to.</summary>
    private const float RiseHeight = 10f;
    private const float RiseSeconds = 1f;
    private const float DropSpeed = 5f;

    public PublicHardCodeds.CollectableTypes collectableType;
    private bool isCollected;
    private FloatTween? rise;

    public PublicHardCodeds.CollectableTypes CollectedType
    {
        get => collectableType;
        set => collectableType = value;
    }

    public bool IsCollected
    {
        get => isCollected;
        set => isCollected = value;
    }

    /// <summary>The item's local scale as it was on its first frame.</summary>
    public Vector3 InitialScale { get; set; }

    protected override void Start()
    {
        isCollected = false;
        InitialScale = Transform.LocalScale;
    }

    /// <summary>Starts the rise-and-vanish; an item already collected is left alone.</summary>
    public void ItemCollected()
    {
        if (isCollected) return;
        StopBobbing();
        var t = Transform;
        rise = Tweening.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, RiseHeight, RiseSeconds);
        rise.SetTarget(t);
        rise.OnComplete(() => t.LocalScale = Vector3.Zero);
        // Flagged before the tween has moved it, so a second contact in the same step is already ignored.
        isCollected = true;
    }

    /// <summary>
    /// Puts a collected item back into play as a solid body falling from <paramref name="pos"/> (world space)
    /// at 5 units per second. It stays collected, so the collector never takes it again.
    /// </summary>
    public void FinishReAllocate(Vector3 pos)
    {
        // A rise still under way would carry on moving the item and hide it when it ends.
        rise?.Kill();
        rise = null;
        StopBobbing();
        Transform.LocalScale = InitialScale;
        Transform.Position = pos;
        var body = GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();
        var solid = GetComponent<Collider>();
        if (solid is not null) solid.IsTrigger = false;
        body.Velocity = new Vector3(0f, -DropSpeed, 0f);
    }

    // A bobbing model moves its own world height; once the item is taken or dropped at the finish that
    // would hold it in the air while the item moves, so the bob stops where it is.
    private void StopBobbing()
    {
        foreach (var bounce in GetComponentsInChildren<KorBounceEffect>())
        {
            bounce.Enabled = false;
            Tweening.Kill(bounce.SceneObject);
        }
    }
}
