/*
 * Checks component searches and the cloning of object trees. The search tests change the hierarchy
 * step by step and compare the world's searches with expected names, with a walk of the tree and
 * with the world's component list, before the next frame runs. The clone test fills a Marked
 * component with values and references, instantiates its object and checks which references now
 * point into the copy. Marked serves both: searches find it by class or through IMarker, and its
 * fields cover the kinds of data a clone has to handle.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Core;

public class LookupAndCloneTests : EngineTest
{
    public interface IMarker;

    /// <summary>
    /// The fields stand for different clone cases: a plain value, a reference into the tree, a list
    /// of references, a nested object and a private field marked as authored.
    /// </summary>
    public sealed class Marked : Behaviour, IMarker
    {
        public int value;
        public Transform? target;
        public List<SceneObject> others = new();
        public Payload payload = new();
        /// <summary>
        /// Private, so it is the attribute that gets it cloned. The default 1.5 differs from the 4
        /// set in the test, so a field left uncopied would show.
        /// </summary>
        [Authored] private float _secret = 1.5f;
        public float Secret { get => _secret; set => _secret = value; }
        public int runtimeOnly;
    }

    /// <summary>
    /// A plain class, not a component: a clone must get its own instance, with the link inside it
    /// remapped as well.
    /// </summary>
    public sealed class Payload
    {
        public string text = "";
        public SceneObject? link;
    }

    [Fact]
    public void Lookups_go_in_hierarchy_order_and_skip_destroyed_and_inactive_components()
    {
        var first = Make("first", typeof(Marked));
        var second = Make("second");
        var inner = Child(second, "inner");
        inner.AddComponent<Marked>();
        var inactive = Make("inactive", typeof(Marked));
        // Still in the tree, but left out of searches unless they ask for inactive components.
        inactive.SetActive(false);

        Assert.Same(first.GetComponent<Marked>(), World.FindFirst<IMarker>());
        // The active ones are on first and inner; the third, on the inactive object, is counted
        // only in the next line.
        Assert.Equal(2, World.FindAll<Marked>().Length);
        Assert.Equal(3, World.FindAll<Marked>(includeInactive: true).Length);
        // The object second has no Marked of its own, so the search has to go down to inner.
        Assert.Same(inner.GetComponent<Marked>(), second.GetComponentInChildren<IMarker>());
        Assert.Same(second.Transform, inner.GetComponentInParent<Transform>(includeInactive: false)!.Parent ?? second.Transform);

        EngineObject.Destroy(first.GetComponent<Marked>());
        // Dead at once for every lookup, before the end-of-frame teardown.
        Assert.Same(inner.GetComponent<Marked>(), World.FindFirst<Marked>());
        Assert.Null(first.GetComponent<Marked>());
        // The destroyed component stays in its object's list, behind the transform, until the end
        // of the frame, so code reading the list directly has to test for life itself.
        Assert.False(first.Components.Last().IsAlive());
        Host.Step();
        Assert.Single(first.Components); // only the transform is left
        Assert.Single(World.FindAll<Marked>());
    }

    [Fact]
    public void A_search_kept_between_changes_follows_every_change_of_the_hierarchy()
    {
        var a = Make("a", typeof(Marked));
        var b = Make("b");
        var c = Make("c", typeof(Marked));
        string Found(bool inactive = false) => string.Join(",", World.FindAll<IMarker>(inactive).Select(m => ((Component)m).SceneObject.Name));
        // Besides checking the start state, this makes the first search, so the changes below meet
        // a result that has already been built.
        Assert.Equal("a,c", Found());

        // Each change, then what a search must see right after it (searched twice: the second comes from the kept one).
        var steps = new (string What, Action Change, string Expected, string ExpectedInactive)[]
        {
            ("component added", () => b.AddComponent<Marked>(), "a,b,c", "a,b,c"),
            ("moved under another", () => a.Transform.SetParent(c.Transform), "b,c,a", "b,c,a"),
            ("sibling order", () => c.Transform.SetAsFirstSibling(), "c,a,b", "c,a,b"),
            ("deactivated parent", () => c.SetActive(false), "b", "c,a,b"),
            ("reactivated", () => c.SetActive(true), "c,a,b", "c,a,b"),
            ("behaviour disabled (still found)", () => b.GetComponent<Marked>()!.Enabled = false, "c,a,b", "c,a,b"),
            ("destroyed", () => EngineObject.Destroy(a), "c,b", "c,b"),
            ("new object", () => Make("d", typeof(Marked)), "c,b,d", "c,b,d"),
        };
        // The changes add up, so the order of the rows matters. After "moved under another", a is
        // a child of c; deactivating c therefore hides both and leaves "b", while the search with
        // inactive ones still gives "c,a,b".
        foreach (var (what, change, expected, expectedInactive) in steps)
        {
            change();
            Assert.True(Found() == expected, $"{what}: {Found()}");
            // Must match the first search although nothing changed in between.
            Assert.True(Found() == expected, $"{what}, again: {Found()}");
            Assert.True(Found(inactive: true) == expectedInactive, $"{what}, inactive too: {Found(inactive: true)}");
            var list = new List<Marked>();
            World.FindAll(list);
            // FindAll appends to the list it is given and does not clear it, so two calls double
            // the count: "c,a,b" gives 6 entries.
            World.FindAll(list);
            Assert.Equal(2 * expected.Split(',').Length, list.Count);
            Assert.Same(World.FindAll<Marked>().FirstOrDefault(), World.FindFirst<Marked>());
            // Every search gives what a walk of the tree gives, also those that transforms answer (made from the tree).
            foreach (bool inactiveToo in new[] { false, true })
            {
                // The persistent scene is walked before the loaded ones, since the sequences are
                // compared in order.
                var walked = World.LoadedScenes.Prepend(World.PersistentScene)
                    .SelectMany(s => s.RootList.SelectMany(r => r.SceneObject.GetComponentsInChildren<Component>(inactiveToo))).ToArray();
                Assert.True(walked.SequenceEqual(World.FindAll<Component>(inactiveToo)), $"{what}, every component (inactive too: {inactiveToo})");
                Assert.True(walked.OfType<IMarker>().SequenceEqual(World.FindAll<IMarker>(inactiveToo)), $"{what}, as the tree has them (inactive too: {inactiveToo})");
                Assert.True(walked.OfType<Transform>().SequenceEqual(World.FindAll<Transform>(inactiveToo)), $"{what}, transforms (inactive too: {inactiveToo})");
            }
            // The world's component list, read the way the autoplayers read it, gives the same answers in the same order.
            string Listed(bool inactive) => string.Join(",", World.Components
                .Where(m => m is IMarker && m.IsAlive && (inactive || m.SceneObject.ActiveInHierarchy))
                .Select(m => m.SceneObject.Name));
            Assert.True(Listed(false) == expected, $"{what}, listed: {Listed(false)}");
            Assert.True(Listed(true) == expectedInactive, $"{what}, listed with inactive: {Listed(true)}");
            // Runs only after the checks, so they see the state right after the change, for
            // instance a destroyed but not yet torn down. The frame then finishes the teardown
            // before the next change.
            Host.Step();
        }
    }

    [Fact]
    public void A_clone_copies_authored_fields_and_remaps_references_inside_the_tree()
    {
        var root = Make("root");
        root.Transform.Position = new Vector3(1, 2, 3);
        var child = Child(root, "child");
        // Not under root, so the clone must keep pointing at this same object instead of a copy.
        var outside = Make("outside");
        var m = root.AddComponent<Marked>();
        m.value = 7;
        m.target = child.Transform;
        m.others.Add(child);
        m.others.Add(outside);
        m.payload = new Payload { text = "hi", link = child };
        m.Secret = 4f;
        m.runtimeOnly = 99;

        // Cloning root takes its child along, which gives the references to child a counterpart to
        // be remapped to.
        var clone = EngineObject.Instantiate(root);
        var cm = clone.GetComponent<Marked>()!;
        var clonedChild = clone.Transform.Find("child")!;

        Assert.Equal("root(Clone)", clone.Name);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.Position);
        Assert.Equal(7, cm.value);
        Assert.Same(clonedChild, cm.target);
        // One list holds both cases: the first entry is remapped to the cloned child, the second
        // is kept as it was.
        Assert.Equal(new[] { clonedChild.SceneObject, outside }, cm.others);
        // The list and the payload must be new instances, or a change made through the clone would
        // reach the source object.
        Assert.NotSame(m.others, cm.others);
        Assert.NotSame(m.payload, cm.payload);
        Assert.Equal("hi", cm.payload.text);
        Assert.Same(clonedChild.SceneObject, cm.payload.link);
        Assert.Equal(4f, cm.Secret);
        Assert.Equal(99, cm.runtimeOnly); // public fields are authored, whatever their intent
        Assert.Same(child.Transform, m.target); // the original is untouched
    }
}
