using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Core;

/// <summary>The ordered component list (what the frame phases call in turn) follows every change of the tree.</summary>
public class HierarchyOrderTests : EngineTest
{
    public interface IMarker;

    public sealed class Marked : Behaviour, IMarker;

    public sealed class Plain : Behaviour;

    /// <summary>On one object and one of its children only, so that a move often takes every one of them along.</summary>
    public sealed class Rare : Behaviour;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Moves_and_other_changes_leave_the_ordered_list_and_searches_as_a_walk_of_the_tree_gives_them(int seed)
    {
        var random = new Random(seed);
        var second = World.CreateScene("Second");
        var objects = new List<SceneObject>();
        SceneObject NewObject()
        {
            var scene = random.Next(3) == 0 ? second : World.ActiveScene;
            var o = new SceneObject(World, "o" + objects.Count, scene);
            // Some objects hold nothing but their transform, so that a move into or out of them has no component to go by.
            int kind = random.Next(4);
            if (kind == 1) o.AddComponent<Marked>();
            if (kind == 2) o.AddComponent<Plain>();
            if (kind == 3) { o.AddComponent<Plain>(); o.AddComponent<Marked>(); }
            objects.Add(o);
            return o;
        }
        for (int i = 0; i < 30; i++)
        {
            var o = NewObject();
            var live = objects.Where(x => x.IsAlive && x != o).ToList();
            if (live.Count > 0 && random.Next(3) > 0) o.Transform.SetParent(live[random.Next(live.Count)].Transform, false);
        }
        int moves = 0;
        var rare = objects.First(o => o.IsAlive);
        rare.AddComponent<Rare>();
        var rareChild = new SceneObject(World, "rare child");
        rareChild.AddComponent<Rare>();
        rareChild.Transform.SetParent(rare.Transform, false);
        objects.Add(rareChild);
        long rebuildsBefore = World.OrderRebuilds;
        for (int step = 0; step < 400; step++)
        {
            var live = objects.Where(x => x.IsAlive).ToList();
            var o = live[random.Next(live.Count)];
            int what = random.Next(20);
            string did;
            if (what < 12)
            {
                // A move (the list is current before it: the checks below read it after every step, as the frames do).
                var targets = live.Where(x => x != o && !IsUnder(x.Transform, o.Transform)).ToList();
                var to = random.Next(6) == 0 || targets.Count == 0 ? null : targets[random.Next(targets.Count)].Transform;
                moves++;
                o.Transform.SetParent(to, random.Next(2) == 0);
                did = $"{o.Name} moved under {to?.Name ?? "(root)"}";
            }
            else if (what == 12) { o.SetActive(!o.ActiveSelf); did = $"{o.Name} switched"; }
            else if (what == 13) { o.Transform.SetSiblingIndex(random.Next(3)); did = $"{o.Name} reordered"; }
            else if (what == 14) { o.AddComponent<Marked>(); did = $"{o.Name} got a component"; }
            else if (what == 15 && live.Count > 12) { EngineObject.Destroy(o); did = $"{o.Name} destroyed"; }
            else if (what == 16) { NewObject(); did = "object made"; }
            else { Host.Step(); did = "frame"; }

            var walked = new List<Component>();
            foreach (var scene in World.ScenesInOrder())
            {
                foreach (var root in scene.RootList) root.SceneObject.GetComponentsInChildren(walked, includeInactive: true);
            }
            walked.RemoveAll(c => c is Transform);
            // The first of a kind, asked before the list is read (it may be stale after the change) and after.
            for (int ask = 0; ask < 2; ask++)
            {
                Assert.Same(walked.OfType<IMarker>().FirstOrDefault(c => ((Component)c).SceneObject.ActiveInHierarchy), World.FindFirst<IMarker>());
                Assert.Same(walked.OfType<Rare>().FirstOrDefault(), World.FindFirst<Rare>(includeInactive: true));
                if (ask == 0) Assert.True(walked.SequenceEqual(World.Components), $"step {step} ({did}): the ordered list differs from the tree");
            }
            Assert.True(walked.OfType<IMarker>().Where(c => ((Component)c).SceneObject.ActiveInHierarchy).SequenceEqual(World.FindAll<IMarker>()),
                $"step {step} ({did}): the active search differs from the tree");
            Assert.True(walked.OfType<Marked>().SequenceEqual(World.FindAll<Marked>(includeInactive: true)),
                $"step {step} ({did}): the search with inactive ones differs from the tree");
            Assert.True(walked.OfType<Rare>().SequenceEqual(World.FindAll<Rare>(includeInactive: true)),
                $"step {step} ({did}): the search for the rare one differs from the tree");
        }
        // Every other step builds the whole list at most once; most moves (all but those that switch objects on or
        // off by where they go) move their run of it instead.
        long rebuilds = World.OrderRebuilds - rebuildsBefore;
        Assert.True(rebuilds <= 400 - moves + moves / 2, $"{rebuilds} whole builds for {moves} moves in 400 steps");
    }

    /// <summary>Moves <see cref="what"/> under <see cref="to"/> when switched on, and checks the list right then.</summary>
    public sealed class MovesWhenShown : Behaviour
    {
        public Transform? what, to;
        public bool listRightInside;

        protected override void OnEnable()
        {
            if (what is not null) what.SetParent(to, false);
            listRightInside = Walk(World).SequenceEqual(World.Components)
                && Walk(World).OfType<Marked>().FirstOrDefault() == World.FindFirst<Marked>(includeInactive: true);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_list_is_right_for_a_component_a_move_switches_on_also_when_it_moves_another(bool movesAnother)
    {
        var hidden = new SceneObject(World, "hidden");
        hidden.AddComponent<Plain>();
        hidden.SetActive(false);
        var first = new SceneObject(World, "first");
        first.AddComponent<Marked>();
        var shown = new SceneObject(World, "shown");
        var mover = new SceneObject(World, "mover");
        mover.Transform.SetParent(hidden.Transform, false);
        var moves = mover.AddComponent<MovesWhenShown>();
        var other = new SceneObject(World, "other");
        other.AddComponent<Plain>();
        if (movesAnother)
        {
            moves.what = other.Transform;
            moves.to = first.Transform;
        }
        // A Marked under the mover, so that the move changes which one comes first.
        Child(mover, "marked under the mover").AddComponent<Marked>();
        Host.Step();
        Assert.True(Walk(World).SequenceEqual(World.Components));

        // Moving the mover out from under the hidden object switches it on, and it moves another object meanwhile.
        mover.Transform.SetParent(shown.Transform, false);
        Assert.True(moves.listRightInside);
        Assert.Equal(movesAnother ? first.Transform : null, other.Transform.Parent);
        Assert.True(Walk(World).SequenceEqual(World.Components));
        Assert.True(Walk(World).OfType<Marked>().SequenceEqual(World.FindAll<Marked>(includeInactive: true)));
    }

    private static List<Component> Walk(World world)
    {
        var walked = new List<Component>();
        foreach (var scene in world.ScenesInOrder())
        {
            foreach (var root in scene.RootList) root.SceneObject.GetComponentsInChildren(walked, includeInactive: true);
        }
        walked.RemoveAll(c => c is Transform);
        return walked;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }
}
