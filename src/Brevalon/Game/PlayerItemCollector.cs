using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// Sits on the character and picks up the snacks its collider touches: the pickup effect plays at the
/// contact point, the item joins <see cref="CollectedItems"/> and rises away. One effect instance, made on
/// the first frame, serves every pickup, so a pickup creates nothing.
/// </summary>
public class PlayerItemCollector : Behaviour
{
    /// <summary>Template of the pickup effect (it carries a particle effect).</summary>
    public SceneObject? ItemCollectedParticle;

    private SceneObject? cachedItemCollectParticle;
    private ParticleEffect? cachedEffect;
    private List<ICollectable> collectedItems = new();

    /// <summary>The items picked up so far, in pickup order; each at most once.</summary>
    public List<ICollectable> CollectedItems
    {
        get => collectedItems;
        set => collectedItems = value ?? throw new ArgumentNullException(nameof(value), "The collector's item list cannot be null.");
    }

    /// <summary>The one instance of the pickup effect (null before the first frame or without a template).</summary>
    public SceneObject? CachedItemCollectParticle => cachedItemCollectParticle;

    protected override void Start()
    {
        // Room for every snack of the level, so that no pickup grows the list.
        collectedItems.EnsureCapacity(World.FindAll<ICollectable>(includeInactive: true).Length);
        if (!ItemCollectedParticle.IsAlive())
        {
            // Pickups still count without it; only the effect is missing.
            Engine.Log.Error($"The item collector on '{SceneObject.GetPath()}' has no pickup effect (ItemCollectedParticle); snacks are collected without one.", this);
            return;
        }
        cachedItemCollectParticle = World.Instantiate(ItemCollectedParticle!);
        cachedEffect = cachedItemCollectParticle.GetComponentInChildren<ParticleEffect>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var itemObject = other.SceneObject;
        var item = itemObject.GetComponent<ICollectable>();
        if (item is null || item.IsCollected) return;

        var itemCollider = itemObject.GetComponent<Collider>() ?? other;
        var contact = itemCollider.ClosestPoint(Transform.Position);
        if (cachedItemCollectParticle.IsAlive())
        {
            cachedItemCollectParticle!.Transform.Position = contact;
            if (cachedEffect.IsAlive()) cachedEffect!.Play();
        }

        collectedItems.Add(item);
        debug.Log($"Collected Item {itemObject.Name} Current  Item Count {collectedItems.Count}", itemObject);
        item.ItemCollected();
    }
}
