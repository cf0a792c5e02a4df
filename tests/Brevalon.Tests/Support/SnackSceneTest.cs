using System.Numerics;
using Brevalon.Engine;
using Brevalon.Game;

namespace Brevalon.Tests.Support;

/// <summary>
/// Scenes for snacks and the finish: snack items, the collector on the character, reveal groups of named
/// models, and a sofa that the character drops into.
/// </summary>
public abstract class SnackSceneTest : GameplayTest
{
    protected const float ItemRadius = 0.5f;

    /// <summary>A snack: a trigger sphere with a mesh, at <paramref name="position"/> (local to <paramref name="parent"/> if given).</summary>
    protected Collectable MakeItem(string name, Vector3 position, SceneObject? parent = null, PublicHardCodeds.CollectableTypes type = PublicHardCodeds.CollectableTypes.Pizza)
    {
        using (World.BeginLifecycleBatch())
        {
            var o = new SceneObject(World, name);
            if (parent is not null) o.Transform.SetParent(parent.Transform, worldPositionStays: false);
            o.Transform.LocalPosition = position;
            o.AddComponent<MeshRenderer>().primitive = PrimitiveType.Sphere;
            var trigger = o.AddComponent<SphereCollider>();
            trigger.Radius = ItemRadius;
            trigger.IsTrigger = true;
            var item = o.AddComponent<Collectable>();
            item.collectableType = type;
            return item;
        }
    }

    /// <summary>The character with a collector whose pickup effect template sits at <paramref name="templateAt"/>.</summary>
    protected PlayerItemCollector MakeCollector(Vector3 position, Vector3 templateAt = default, bool withTemplate = true)
    {
        var player = MakePlayer(position);
        SceneObject? template = null;
        if (withTemplate)
        {
            template = new SceneObject(World, "PickupEffect");
            template.Transform.Position = templateAt;
            template.AddComponent<ParticleEffect>().playOnAwake = false;
        }
        var collector = player.SceneObject.AddComponent<PlayerItemCollector>();
        collector.ItemCollectedParticle = template;
        return collector;
    }

    /// <summary>A group root at <paramref name="position"/> with one mesh-drawing child per name, in the order given.</summary>
    protected SceneObject MakeGroup(string name, Vector3 position, params string[] itemNames)
    {
        var root = new SceneObject(World, name);
        root.Transform.Position = position;
        for (int i = 0; i < itemNames.Length; i++)
        {
            var item = Child(root, itemNames[i]);
            item.Transform.LocalPosition = new Vector3(i * 0.3f, 0f, 0f);
            item.AddComponent<MeshRenderer>();
        }
        return root;
    }

    /// <summary>The reveal with its effect and four groups (each optional: an empty root when not given).</summary>
    protected FinishRevealSystem MakeReveal(float timeoutPerItem, SceneObject? pizza = null, SceneObject? cola = null, SceneObject? popcorn = null, SceneObject? remote = null)
    {
        using (World.BeginLifecycleBatch())
        {
            var o = new SceneObject(World, "Reveal");
            var reveal = o.AddComponent<FinishRevealSystem>();
            reveal.timeoutPerItem = timeoutPerItem;
            reveal.pizzaPoint = pizza ?? MakeGroup("Pizzas", Vector3.Zero);
            reveal.colaPoint = cola ?? MakeGroup("Colas", Vector3.Zero);
            reveal.popcornPoint = popcorn ?? MakeGroup("Popcorns", Vector3.Zero);
            reveal.remotePoint = remote ?? MakeGroup("Remotes", Vector3.Zero);
            var effect = Child(o, "RevealEffect").AddComponent<ParticleEffect>();
            effect.playOnAwake = false;
            reveal.revealedParticle = effect;
            return reveal;
        }
    }

    /// <summary>
    /// Drops the character onto a sofa below it and steps until it arrives; returns the game time of the
    /// arrival (the frame in which the sofa raised its event).
    /// </summary>
    protected double DropOntoSofa(PlayerControl player)
    {
        double? arrivedAt = null;
        FinalSittingPoint.OnfinalSofaReached += () => arrivedAt ??= World.Time.TimeSinceStart;
        player.EnablePlayer();
        Assert.True(Host.RunUntil(() => arrivedAt is not null, 180), "the character never reached the sofa");
        return arrivedAt!.Value;
    }

    /// <summary>A sofa at the origin and the character 2.5 units above it.</summary>
    protected (FinalSittingPoint Sofa, PlayerControl Player) SofaAndPlayer()
    {
        var sofa = MakeSofa(new Vector3(0f, 0.5f, 0f));
        var player = MakePlayer(new Vector3(0f, 3f, 0f));
        return (sofa, player);
    }
}
