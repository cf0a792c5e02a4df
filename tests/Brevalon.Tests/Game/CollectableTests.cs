/*
 * Checks how snacks are picked up and what becomes of them afterwards: the collector's list, log
 * line and effect, the rise and shrink of a taken snack, and its return as a falling solid. Scenes
 * are built with the helpers of SnackSceneTest, and a first Host.Step brings the objects to life
 * before anything is asserted. MoveTo then teleports the character and runs one frame, so a
 * contact has been handled by the time it returns. Later tests let the pickup finish or cut it
 * short, then call FinishReAllocate on the same item. Timings rest on 60 frames making one second.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class CollectableTests : SnackSceneTest
{
    /// <summary>
    /// Filters the log ring afresh on each read, so a list taken before a further pickup does not
    /// grow with it.
    /// </summary>
    private List<LogEntry> Pickups => LogRing.Entries.Where(e => e.Message.StartsWith("Collected Item", StringComparison.Ordinal)).ToList();

    /// <summary>Puts the (weightless) character at <paramref name="at"/> and lets one frame of physics run.</summary>
    private void MoveTo(PlayerItemCollector collector, Vector3 at)
    {
        // The jump is instant, so nothing between the old and new place is touched; the contact is
        // found by the step that follows.
        collector.Transform.Position = at;
        Host.Step();
    }

    /// <summary>
    /// Covers three pickups in a row with one shared effect object, which is cloned from the
    /// template and never multiplied.
    /// </summary>
    [Fact]
    public void Each_item_is_picked_up_once_with_its_log_line_and_the_one_effect_moves_to_each_contact_point()
    {
        // The template sits 20 below the scene, so the effect's later positions can only come from
        // contact points.
        var collector = MakeCollector(Vector3.Zero, templateAt: new Vector3(0f, -20f, 0f));
        var pizza = MakeItem("Pizza1", new Vector3(0f, 0f, 5f));
        var cola = MakeItem("Cola1", new Vector3(0f, 0f, 10f), type: PublicHardCodeds.CollectableTypes.Cola);
        var remote = MakeItem("Remote1", new Vector3(0f, 0f, 15f), type: PublicHardCodeds.CollectableTypes.Remote);
        Host.Step();
        var effectObject = collector.CachedItemCollectParticle!;
        Assert.NotNull(effectObject);
        Assert.NotSame(collector.ItemCollectedParticle, effectObject);
        Assert.Null(effectObject.Transform.Parent);
        Assert.Equal(new Vector3(0f, -20f, 0f), effectObject.Transform.Position);
        var effect = effectObject.GetComponent<ParticleEffect>()!;
        // Baseline for the end of the test: an unchanged number after three pickups shows that no
        // further effect was spawned.
        int effectsInScene = World.FindAll<ParticleEffect>().Length;

        // In, out and back into the same item: one pickup. The contact point is the item's surface nearest the character.
        MoveTo(collector, new Vector3(0f, 0f, 4.3f));
        // The snack's surface lies 0.5 from its centre, so coming from z 4.3 the nearest point is
        // 5 - 0.5 = 4.5.
        Assert.Equal(new Vector3(0f, 0f, 4.5f), effectObject.Transform.Position);
        MoveTo(collector, new Vector3(0f, 0f, 2f));
        // Enters the same snack a second time, right at its centre; IsCollected must keep the list
        // and PlayCount at one.
        MoveTo(collector, new Vector3(0f, 0f, 5f));
        Assert.Equal([(ICollectable)pizza], collector.CollectedItems);
        Assert.Equal(1, effect.PlayCount);
        Assert.True(pizza.IsCollected);

        // The next two follow within the effect's duration: the same effect object jumps and plays again.
        MoveTo(collector, new Vector3(0.6f, 0f, 10f));
        // Approached from the side this time: x 0.6 is just outside the surface, whose nearest
        // point is x 0.5 at the snack's own z.
        Assert.Equal(new Vector3(0.5f, 0f, 10f), effectObject.Transform.Position);
        MoveTo(collector, new Vector3(0f, 0f, 15.7f));
        // Approached from behind, so the contact is on the far side: 15 + 0.5 = 15.5.
        Assert.Equal(new Vector3(0f, 0f, 15.5f), effectObject.Transform.Position);
        Assert.Equal(3, effect.PlayCount);
        Assert.Same(effectObject, collector.CachedItemCollectParticle);
        Assert.Equal(effectsInScene, World.FindAll<ParticleEffect>().Length);

        Assert.Equal([(ICollectable)pizza, cola, remote], collector.CollectedItems);
        var lines = Pickups;
        // The text is compared exactly, including the two spaces before "Item" and the closing
        // line feed; the count is the one after the item was added.
        Assert.Equal(["Collected Item Pizza1 Current  Item Count 1\n", "Collected Item Cola1 Current  Item Count 2\n", "Collected Item Remote1 Current  Item Count 3\n"],
            lines.Select(e => e.Message));
        Assert.All(lines, e => Assert.Equal(LogLevel.Info, e.Level));
        Assert.Same(remote.SceneObject, lines[2].Context);
    }

    /// <summary>
    /// Two contacts that must be ignored for different reasons: the box carries no collectable, and
    /// the snack already has its flag set.
    /// </summary>
    [Fact]
    public void Contacts_with_things_that_are_not_snacks_or_already_taken_are_ignored()
    {
        var collector = MakeCollector(Vector3.Zero);
        var box = new SceneObject(World, "Box");
        box.Transform.Position = new Vector3(0f, 0f, 5f);
        box.AddComponent<BoxCollider>().IsTrigger = true;
        var taken = MakeItem("Taken", new Vector3(0f, 0f, 10f));
        Host.Step();
        // Sets the flag directly instead of calling ItemCollected, so no tween runs and the
        // untouched scale below proves the collector did not start one.
        taken.IsCollected = true;

        MoveTo(collector, new Vector3(0f, 0f, 5f));
        MoveTo(collector, new Vector3(0f, 0f, 10f));

        Assert.Empty(collector.CollectedItems);
        Assert.Empty(Pickups);
        Assert.Equal(0, collector.CachedItemCollectParticle!.GetComponent<ParticleEffect>()!.PlayCount);
        Assert.Equal(Vector3.One, taken.Transform.LocalScale);
    }

    /// <summary>
    /// A missing template is reported as an error naming the field and the object, but it must not
    /// stop the pickup itself.
    /// </summary>
    [Fact]
    public void Without_a_pickup_effect_the_collector_says_so_and_still_collects()
    {
        var collector = MakeCollector(Vector3.Zero, withTemplate: false);
        MakeItem("Pizza1", new Vector3(0f, 0f, 5f));
        Host.Step();
        Assert.Contains(Errors, m => m.Contains("ItemCollectedParticle", StringComparison.Ordinal) && m.Contains("Player", StringComparison.Ordinal));

        MoveTo(collector, new Vector3(0f, 0f, 5f));
        Assert.Single(collector.CollectedItems);
        Assert.Single(Pickups);

        // The list is what the finish counts: it can be replaced but never taken away.
        var error = Assert.Throws<ArgumentNullException>(() => collector.CollectedItems = null!);
        Assert.Contains("item list", error.Message, StringComparison.Ordinal);
        // The refused null leaves the previous list in place with its one item.
        Assert.Single(collector.CollectedItems);
    }

    /// <summary>
    /// The start heights lie below, far below and exactly at the target, so the tween is tried with
    /// a long way, a longer way and no way to go.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(-4f)]
    [InlineData(10f)]
    public void A_collected_item_rises_to_local_height_10_in_its_parents_frame_over_a_second_then_vanishes(float startHeight)
    {
        var parent = new SceneObject(World, "Route");
        // The offset of 1 and the scale of 2 make local and world heights differ: local 10 becomes
        // 1 + 2 * 10 = 21 in the world, which is checked at the end.
        parent.Transform.Position = new Vector3(3f, 1f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var item = MakeItem("Popcorn", new Vector3(1f, startHeight, 0f), parent);
        item.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Host.Step();
        // InitialScale holds the scale the item had when it came to life; FinishReAllocate later
        // depends on it to make a shrunken item visible again.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), item.InitialScale);

        item.ItemCollected();
        Assert.True(item.IsCollected); // at once, before the tween has run
        Host.Step(30);
        float midway = item.Transform.LocalPosition.Y;
        // Starting at 10 there is no distance to cover, and the range would turn inside out (10.1
        // to 9.9), so that case is compared exactly. From 2 the range is 2.1 to 9.9, from -4 it is
        // -3.9 to 9.9.
        if (startHeight == 10f) Assert.Equal(10f, midway);
        else Assert.InRange(midway, MathF.Min(startHeight, 10f) + 0.1f, MathF.Max(startHeight, 10f) - 0.1f);
        // Halfway up the scale is still whole; the item disappears at the end of the rise.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), item.Transform.LocalScale);

        // Frames 30 + 29 = 59, one short of the full second, so the item must still have a size.
        // The next step is frame 60 and ends the tween.
        Host.Step(29);
        Assert.NotEqual(Vector3.Zero, item.Transform.LocalScale);
        Host.Step();
        Assert.Equal(new Vector3(1f, 10f, 0f), item.Transform.LocalPosition);
        Assert.Equal(21f, item.Transform.Position.Y, 1e-4f);
        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
        // The item vanishes through its zero scale, not by being switched off, so it can still be
        // brought back.
        Assert.True(item.SceneObject.ActiveSelf);

        // Asking again changes nothing.
        item.ItemCollected();
        Host.Step(5);
        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
    }

    /// <summary>
    /// Follows one item through pickup, full shrink and reallocation, then checks that it behaves
    /// as a body and no longer as a pickup.
    /// </summary>
    [Fact]
    public void A_reallocated_item_shows_at_its_first_scale_falls_as_a_solid_body_and_is_not_picked_up_again()
    {
        var collector = MakeCollector(new Vector3(0f, 0f, -5f));
        var ground = new SceneObject(World, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 20f);
        // One high and centred at -0.5, so its top is at 0; it reaches from z 15 to 25, under the
        // drop point.
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var item = MakeItem("Pizza1", new Vector3(0f, 0f, 5f));
        item.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
        Host.Step();
        MoveTo(collector, new Vector3(0f, 0f, 5f));
        Assert.True(item.IsCollected);
        // Longer than the one-second rise, so the tween has ended and the scale is zero before the
        // item is reallocated.
        Host.StepSeconds(1.2);
        Assert.Equal(Vector3.Zero, item.Transform.LocalScale);
        MoveTo(collector, new Vector3(0f, 0f, -5f));

        item.FinishReAllocate(new Vector3(0f, 3f, 20f));
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), item.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 3f, 20f), item.Transform.Position);
        var body = item.GetComponent<Rigidbody>()!;
        Assert.NotNull(body);
        Assert.False(item.GetComponent<SphereCollider>()!.IsTrigger);
        // The item starts with a downward speed of 5 instead of falling from rest.
        Assert.Equal(new Vector3(0f, -5f, 0f), body.Velocity);
        // The flag stays set on purpose of the rule tested below: a reallocated snack cannot be
        // collected again.
        Assert.True(item.IsCollected);

        Host.Step();
        // One frame at speed 5 covers about 0.083, a little more with gravity, so the height must
        // be between 2.9 and about 2.918.
        Assert.InRange(item.Transform.Position.Y, 3f - 6f / 60f, 3f - 4.9f / 60f);
        // At scale 0.8 the sphere's radius is 0.5 * 0.8 = 0.4, which is where its centre should
        // come to rest above the ground.
        Host.StepSeconds(2);
        // Resting on the ground (top at 0) rather than falling through it.
        Assert.InRange(item.Transform.Position.Y, 0.3f, 0.6f);

        // The character passing through it takes nothing.
        collector.GetComponent<Rigidbody>()!.IsKinematic = true;
        MoveTo(collector, item.Transform.Position);
        Host.Step();
        Assert.Single(collector.CollectedItems);
        Assert.Single(Pickups);
    }

    /// <summary>
    /// With a camera and a SnackCounter in the scene, a taken snack flies to the counter; this
    /// checks its collider before, during and after that flight.
    /// </summary>
    [Fact]
    public void A_snack_flying_to_the_counter_leaves_no_pickup_volume_and_the_finish_drops_it_as_a_solid()
    {
        var collector = MakeCollector(new Vector3(0f, 0f, -5f));
        var camera = new SceneObject(World, "Main Camera");
        camera.Transform.Position = new Vector3(0f, 5f, -10f);
        camera.AddComponent<Camera>();
        new SceneObject(World, "Counter").AddComponent<SnackCounter>();
        var ground = new SceneObject(World, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 20f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
        var item = MakeItem("Pizza1", new Vector3(0f, 0f, 5f));
        // Kept so that the same collider can be followed: switched off by the pickup, then
        // switched on again as a solid rather than replaced.
        var volume = item.GetComponent<SphereCollider>()!;
        Host.Step();
        MoveTo(collector, new Vector3(0f, 0f, 5f));
        Assert.True(item.IsCollected);
        Assert.True(item.IsFlying);
        // Taken, the snack shrinks on its way to the counter; its pickup volume is gone rather than rebuilt each frame.
        Assert.False(volume.Enabled);
        Host.StepSeconds(1);
        Assert.False(item.IsFlying);

        item.FinishReAllocate(new Vector3(0f, 3f, 20f));
        Assert.True(volume.Enabled);
        Assert.False(volume.IsTrigger);
        Host.StepSeconds(2);
        // Resting on the ground (top at 0) rather than falling through it.
        Assert.InRange(item.Transform.Position.Y, 0.3f, 0.6f);
        Assert.Single(collector.CollectedItems);
    }

    [Fact]
    public void Reallocating_an_item_while_it_is_still_rising_stops_the_rise_so_it_stays_visible()
    {
        var item = MakeItem("Cola1", Vector3.Zero);
        Host.Step();
        item.ItemCollected();
        // Half of the one-second rise. If the tween survived the reallocation, the next second
        // would carry the item to zero scale and height 10.
        Host.StepSeconds(0.5);
        item.FinishReAllocate(new Vector3(0f, 4f, 0f));
        Host.StepSeconds(1);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
        Assert.True(item.Transform.Position.Y < 4f, "the item falls instead of rising on");
    }
}
