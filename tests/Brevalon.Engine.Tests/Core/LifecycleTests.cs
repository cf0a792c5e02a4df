/*
 * Checks the order and number of lifecycle calls that the engine makes on components. Tests build
 * objects with Recorder components, which write entries such as "A:Update" into one shared
 * journal, then advance frames with Host.Step and compare the journal with the expected sequence.
 * Changes in the middle of a frame go through the OnNextUpdate hook, which runs inside a
 * Recorder's Update. The journal has to be cleared after setup, or the calls made while building
 * objects would count as results.
 */
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// The journal is static, so entries left by an earlier test would otherwise break the exact
    /// comparisons here.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Calls_run_in_documented_order_across_frames_destroy_and_quit()
    {
        // Awake and OnEnable run while the object is being made, so A's pair stands before B's and
        // no frame is needed for either.
        var a = Make("A", typeof(Recorder));
        var b = Make("B", typeof(Recorder));
        Assert.Equal(["A:Awake", "A:OnEnable", "B:Awake", "B:OnEnable"], Recorder.Journal);

        Recorder.Journal.Clear();
        Host.Step();
        // One 1/60 s frame against a 1/60 s fixed step: exactly one fixed step, between Start and Update.
        Assert.Equal(["A:Start", "B:Start", "A:FixedUpdate", "B:FixedUpdate", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate"], Recorder.Journal);

        Recorder.Journal.Clear();
        // The hook runs within A's Update, after B's FixedUpdate but before B's turn in Update.
        // That is why B still has one entry for this frame ahead of its teardown.
        a.GetComponent<Recorder>()!.OnNextUpdate = _ => EngineObject.Destroy(b);
        Host.Step();
        // B is dead from the call on: no Update, LateUpdate; torn down at the end of the frame.
        Assert.Equal(["A:FixedUpdate", "B:FixedUpdate", "A:Update", "A:LateUpdate", "B:OnDisable", "B:OnDestroy"], Recorder.Journal);
        Assert.False(b.IsAlive);

        Recorder.Journal.Clear();
        Host.Quit();
        Assert.Equal(["A:OnApplicationQuit", "A:OnDisable", "A:OnDestroy"], Recorder.Journal);
    }

    /// <summary>
    /// Each row gives the entries from the first recorded frame on, without FixedUpdate. A's own
    /// Update and LateUpdate serve as frame marks: in "added", C:Start stands after the first
    /// A:LateUpdate and so belongs to the second frame.
    /// </summary>
    public static TheoryData<string, string[]> MidFrameCases => new()
    {
        // Added during another component's Update: its Start comes at the next frame's start pass, before its first Update.
        { "added", ["A:Update", "C:Awake", "C:OnEnable", "A:LateUpdate", "C:Start", "A:Update", "C:Update", "A:LateUpdate", "C:LateUpdate"] },
        // Added and destroyed within the same frame: never started, never updated, torn down at the end of that frame.
        { "added-and-destroyed", ["A:Update", "C:Awake", "C:OnEnable", "A:LateUpdate", "C:OnDisable", "C:OnDestroy", "A:Update", "A:LateUpdate"] },
        // Added to an inactive object: Awake waits for activation; Start once, after that.
        { "added-inactive", ["A:Update", "A:LateUpdate", "A:Update", "C:Awake", "C:OnEnable", "A:LateUpdate", "C:Start", "A:Update", "C:Update", "A:LateUpdate", "C:LateUpdate"] },
        // Disabled before its first frame: Start waits until it is enabled again, and runs once.
        { "disabled-before-start", ["A:Update", "C:Awake", "C:OnEnable", "C:OnDisable", "A:LateUpdate", "A:Update", "C:OnEnable", "A:LateUpdate", "C:Start", "A:Update", "C:Update", "A:LateUpdate", "C:LateUpdate"] },
    };

    [Theory]
    [MemberData(nameof(MidFrameCases))]
    public void Component_added_mid_frame_gets_its_first_frame_call_once_before_its_first_update(string scenario, string[] expected)
    {
        var a = Make("A", typeof(Recorder));
        var c = new SceneObject(World, "C");
        // Gets A's Start out of the way before the journal is cleared, so C's is the only Start
        // that can appear.
        Host.Step();
        Recorder.Journal.Clear();
        var rec = a.GetComponent<Recorder>()!;
        switch (scenario)
        {
            case "added":
                rec.OnNextUpdate = _ => c.AddComponent<Recorder>();
                break;
            case "added-and-destroyed":
                rec.OnNextUpdate = _ => EngineObject.Destroy(c.AddComponent<Recorder>());
                break;
            case "added-inactive":
                c.SetActive(false);
                c.AddComponent<Recorder>();
                // This frame passes with C inactive and yields the leading "A:Update",
                // "A:LateUpdate" of the expected row, with no C:Awake between them.
                Host.Step();
                rec.OnNextUpdate = _ => c.SetActive(true);
                break;
            case "disabled-before-start":
                rec.OnNextUpdate = r =>
                {
                    // Switched off in the same call that adds it, so C logs OnEnable and OnDisable
                    // at once. The hook then sets a new hook for the following frame, which is
                    // possible because a hook is used up by one Update.
                    c.AddComponent<Recorder>().Enabled = false;
                    r.OnNextUpdate = _ => c.GetComponent<Recorder>()!.Enabled = true;
                };
                break;
        }
        // Three frames reach the end of the longest rows. Shorter ones such as "added" describe
        // two frames, so only as many entries as the row holds are compared.
        Host.Step(3);
        var seen = Recorder.Journal.Where(e => !e.EndsWith("FixedUpdate", StringComparison.Ordinal)).ToArray();
        Assert.Equal(expected, seen.Take(expected.Length));
        // Counts over the whole run and not just the compared part, so a repeated Start in a later
        // frame fails too.
        Assert.Equal(expected.Contains("C:Start") ? 1 : 0, seen.Count("C:Start".Equals));
    }

    [Fact]
    public void Fixed_steps_run_sixty_times_per_simulated_second()
    {
        var o = Make("A", typeof(Recorder));
        Recorder.Journal.Clear();
        Host.Step(60);
        Assert.Equal(60, Recorder.Journal.Count(e => e == "A:FixedUpdate"));
        Assert.Equal(60, Recorder.Journal.Count(e => e == "A:Update"));
        // Sixty fixed steps of 1/60 s add up to 1.0, compared to six decimals because the sum is
        // in floating point.
        Assert.Equal(1.0, World.Time.FixedTime, 6);
        Assert.Equal(60, World.Time.FrameCount);
        Assert.True(o.IsAlive);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them()
    {
        var parent = Make("P", typeof(Recorder));
        var child = Child(parent, "K");
        child.AddComponent<Recorder>();
        Host.Step();
        Recorder.Journal.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A whole frame passes while both are inactive. The expected list has nothing between the
        // OnDisable and OnEnable pairs, which shows that neither was called in it.
        Host.Step();
        parent.SetActive(true);
        Assert.Equal(["P:OnDisable", "K:OnDisable", "P:OnEnable", "K:OnEnable"], Recorder.Journal);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_name_and_the_others_keep_running()
    {
        // Made before Good, so its exception comes ahead of Good's turn in every frame.
        var bad = Make("Bad", typeof(Thrower));
        Make("Good", typeof(Recorder));
        Recorder.Journal.Clear();
        Host.Step(3);
        Assert.Equal(3, Recorder.Journal.Count(e => e == "Good:Update"));
        var errors = Errors.ToList();
        // One error for each of the three frames: a component that throws stays enabled and is
        // called again.
        Assert.Equal(3, errors.Count);
        Assert.Contains("InvalidOperationException in Update of Thrower on 'Bad': boom", errors[0]);
        Assert.True(bad.IsAlive);
    }
}
