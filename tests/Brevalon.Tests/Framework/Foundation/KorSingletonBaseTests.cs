/*
 * Checks the lifetime of services reached through a static Instance. A read finds a component
 * already in the world, or creates and initialises one, and gives null with a warning once the
 * class has shut down and none is left. The probe classes supply global services, which live in
 * the persistent scene, and a scene service, which goes with its scene. Tests build objects with
 * Make, end them with Destroy or an unload, and call Host.Step to let the frame finish.
 * SingletonCreator is covered as well, which keeps the first component and destroys the objects of
 * later copies.
 */
using Brevalon.Engine;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Framework.Foundation;

public class KorSingletonBaseTests : GameTest
{
    [Fact]
    public void An_authored_service_is_the_instance_and_is_not_initialised_by_the_lookup()
    {
        var authored = Make("Services", typeof(GlobalProbe)).GetComponent<GlobalProbe>()!;
        // Counted before the first read, so that the same count afterwards proves the lookup found
        // the authored object and created none.
        int objects = World.PersistentScene.RootCount + World.ActiveScene.RootCount;

        Assert.Same(authored, GlobalProbe.Instance);
        // The lookup initialises only a service it creates itself; an authored one is handed out
        // as it stands.
        Assert.False(authored.IsInitialized);
        Assert.Equal(objects, World.PersistentScene.RootCount + World.ActiveScene.RootCount);
        Assert.True(authored.SceneObject.Scene.IsPersistent); // kept alive on creation
    }

    [Fact]
    public void A_missing_service_is_created_on_a_new_object_named_after_its_name_or_class_and_initialised()
    {
        // Instance is typed as the interface here, so reaching the component's own members needs
        // the cast.
        var plain = (GlobalProbe)GlobalProbe.Instance!;
        var named = NamedGlobalProbe.Instance!;

        // GlobalProbe sets no Name and gets its class name, while NamedGlobalProbe sets one in its
        // constructor, before the object is named.
        Assert.Equal("GlobalProbe", plain.SceneObject.Name);
        Assert.Equal("Custom Name", named.SceneObject.Name);
        Assert.True(plain.IsInitialized && named.IsInitialized);
        Assert.True(plain.SceneObject.Scene.IsPersistent && named.SceneObject.Scene.IsPersistent);
        Assert.Same(plain, GlobalProbe.Instance);

        // Survives a level being replaced.
        World.UnloadScene(World.ActiveScene);
        Host.Step();
        Assert.True(plain.IsAlive);
    }

    [Fact]
    public void A_copy_created_after_the_instance_was_computed_destroys_its_own_object()
    {
        var first = GlobalProbe.Instance;
        SceneObject copy;
        using (World.BeginLifecycleBatch()) copy = Make("Second boot", typeof(GlobalProbe), typeof(Payload)); // as a scene load builds it

        // No frame has run since the copy was made: it stops being alive during its own creation,
        // not at the end of the frame.
        Assert.False(copy.IsAlive);
        Assert.Same(first, GlobalProbe.Instance);
        Host.Step();
        Assert.True(((GlobalProbe)first!).IsAlive);
        // The copy's destruction ran the destruction step like any other: the class counts as shutting down.
        Assert.True(GlobalProbe.ClassIsShuttingDown);
    }

    [Fact]
    public void Two_copies_made_before_the_first_read_both_stay_and_the_first_found_is_the_instance()
    {
        var a = Make("A", typeof(GlobalProbe)).GetComponent<GlobalProbe>()!;
        var b = Make("B", typeof(GlobalProbe)).GetComponent<GlobalProbe>()!;

        // Neither copy was created after a read of Instance, so neither gives way to the other.
        // The read settles on A, the first one made.
        Assert.Same(a, GlobalProbe.Instance);
        Host.Step();
        Assert.True(a.IsAlive && b.IsAlive);
    }

    [Fact]
    public void Asked_for_first_after_its_class_shut_down_the_instance_is_null_for_good_with_the_warning()
    {
        var probe = Make("P", typeof(GlobalProbe)).GetComponent<GlobalProbe>()!;
        EngineObject.Destroy(probe.SceneObject);
        Host.Step();

        Assert.Null(GlobalProbe.Instance);
        Make("Late", typeof(GlobalProbe));
        // The null answer of the first read is kept: a component made afterwards is not picked up,
        // and the two reads log one warning between them.
        Assert.Null(GlobalProbe.Instance);
        Assert.Equal(["[Brevalon.Tests.Framework.Foundation.GlobalProbe] Instance is already destroyed. Returning null."], Warnings);
    }

    [Fact]
    public void Quitting_marks_the_class_as_shutting_down()
    {
        var probe = (GlobalProbe)GlobalProbe.Instance!;
        var scene = SceneProbe.Instance!;
        Host.Quit();

        Assert.False(probe.IsAlive || scene.IsAlive);
        // Instance is static and takes no world, so the world that has quit is made current again
        // before the read.
        World.MakeCurrent();
        Assert.Null(SceneProbe.Instance);
        Assert.Single(Warnings, w => w.StartsWith("[Brevalon.Tests.Framework.Foundation.SceneProbe]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_service_that_does_not_implement_its_instance_type_fails_the_read_with_an_invalid_cast()
    {
        // The mismatch between the declared instance type and the class compiles, and shows itself
        // only when Instance is read.
        Assert.Throws<InvalidCastException>(() => MistypedProbe.Instance);
    }

    [Fact]
    public void A_new_world_gets_new_instances()
    {
        var first = GlobalProbe.Instance;
        EngineObject.Destroy((GlobalProbe)first!);
        Host.Step();

        // The new host's world becomes the one Instance works with. The class was destroyed in the
        // first world, yet the read below is not null, so that state does not carry over.
        using var next = new HeadlessHost();
        var second = GlobalProbe.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Same(next.World, ((GlobalProbe)second).World);
    }

    [Fact]
    public void A_scene_service_is_looked_up_again_once_its_scene_is_gone()
    {
        var level = World.CreateScene("Level");
        // Made active first so that the service lands in a scene which can be unloaded on its own.
        World.SetActiveScene(level);
        var first = Make("Scene service", typeof(SceneProbe)).GetComponent<SceneProbe>()!;
        Assert.Same(first, SceneProbe.Instance);
        Assert.False(first.IsInitialized);
        Assert.False(first.SceneObject.Scene.IsPersistent);

        World.UnloadScene(level);
        // Made before the next read, so the lookup finds a live component although the class has
        // already been marked as shutting down. The single warning at the end shows that this read
        // logged none.
        var next = Make("Next level's service", typeof(SceneProbe)).GetComponent<SceneProbe>()!;
        Host.Step();
        Assert.Same(next, SceneProbe.Instance);

        // Its destruction marked the class as shutting down: with none left, the read is null and warns.
        EngineObject.Destroy(next.SceneObject);
        Host.Step();
        Assert.Null(SceneProbe.Instance);
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_second_singleton_creator_destroys_its_own_object_and_keeps_the_first()
    {
        var first = Make("First", typeof(Payload), typeof(PayloadCreator));
        var second = Make("Second", typeof(Payload), typeof(PayloadCreator));

        Assert.Same(first.GetComponent<Payload>(), PayloadCreator.instance);
        Assert.True(first.Scene.IsPersistent);
        Assert.False(second.IsAlive);
    }
    // Read in the frame its component was destroyed, a service answers as it will after the end of the frame:
    // null with the warning, and no replacement created in between.
    [Theory]
    [InlineData("scene", false)]
    [InlineData("scene", true)]
    [InlineData("global", false)]
    [InlineData("global", true)]
    public void A_service_read_after_its_component_was_destroyed_is_null_with_the_warning(string kind, bool nextFrame)
    {
        var level = World.CreateScene("Level");
        World.SetActiveScene(level);
        var probe = kind == "scene" ? (Component)Make("Scene service", typeof(SceneProbe)).GetComponent<SceneProbe>()! : Make("Global service", typeof(GlobalProbe)).GetComponent<GlobalProbe>()!;
        // The scene service is read once before it is destroyed and the global one is not, so the
        // cases cover both a known instance and a first read.
        if (kind == "scene") Assert.Same(probe, SceneProbe.Instance);
        int objects = World.ActiveScene.RootCount + World.PersistentScene.RootCount;

        EngineObject.Destroy(probe.SceneObject);
        // Without the step, the read falls in the same frame as the destruction, before the frame
        // has ended.
        if (nextFrame) Host.Step();
        object? read = kind == "scene" ? SceneProbe.Instance : GlobalProbe.Instance;

        Assert.Null(read);
        var type = kind == "scene" ? "SceneProbe" : "GlobalProbe";
        Assert.Equal([$"[Brevalon.Tests.Framework.Foundation.{type}] Instance is already destroyed. Returning null."], Warnings);
        Host.Step();
        // One object fewer than before means that the probe's object went and no replacement was
        // created for it.
        Assert.Equal(objects - 1, World.ActiveScene.RootCount + World.PersistentScene.RootCount);
        Assert.Empty(World.FindAll<SceneProbe>());
        Assert.Empty(World.FindAll<GlobalProbe>());
    }

    [Fact]
    public void A_destroyed_first_singleton_creator_does_not_block_the_next_copy()
    {
        var first = Make("First", typeof(Payload), typeof(PayloadCreator));
        EngineObject.Destroy(first);
        // Made in the frame in which the first object was destroyed, so the claim has to pass on
        // before that frame ends.
        var second = Make("Second", typeof(Payload), typeof(PayloadCreator));
        Host.Step();
        // Made after the first object's destruction has run its course. That this copy is
        // destroyed shows the second one kept its claim through it.
        var third = Make("Third", typeof(Payload), typeof(PayloadCreator));

        Assert.True(second.IsAlive);
        Assert.True(second.Scene.IsPersistent);
        Assert.Same(second.GetComponent<Payload>(), PayloadCreator.instance);
        Assert.False(third.IsAlive);
    }
}
