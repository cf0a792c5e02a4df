/*
 * Checks how CameraBrain picks a virtual camera, blends between them and writes position and field
 * of view to the Camera on its own object. Each test builds its scene from two helpers, MainCamera
 * for the brain with its camera and Vcam for a virtual camera, then advances frames with Host and
 * reads the result. Nothing is compared before a step, because the brain and the virtual cameras
 * do their work during a frame. PinY is an extension that records the pipeline stages and
 * overrides one of them.
 */
using System.Numerics;
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Cameras;

public class CameraBrainTests : EngineTest
{
    /// <summary>
    /// Puts the Camera and the brain on one object, the camera first, so the brain has something to
    /// drive from its first frame.
    /// </summary>
    private (CameraBrain Brain, Camera Camera) MainCamera()
    {
        var o = Make("Main Camera");
        o.Tag = Camera.MainCameraTag;
        var cam = o.AddComponent<Camera>();
        return (o.AddComponent<CameraBrain>(), cam);
    }

    private VirtualCamera Vcam(string name, int priority, Vector3 position, float fov = 60f)
    {
        var o = Make(name);
        o.Transform.Position = position;
        var v = o.AddComponent<VirtualCamera>();
        v.priority = priority;
        v.fieldOfView = fov;
        return v;
    }

    [Fact]
    public void Brain_sets_the_field_of_view_of_the_camera_on_its_object_now()
    {
        var (brain, first) = MainCamera();
        Vcam("A", 10, Vector3.Zero, fov: 40);
        Host.Step();
        Assert.Equal(40f, first.fieldOfView);
        // The brain outlives its camera here: one frame runs with no Camera on the object, then a
        // new one is added. A reference kept from the first frame would leave the second camera at
        // its own 90 degrees.
        EngineObject.Destroy(first);
        Host.Step();
        var second = brain.SceneObject.AddComponent<Camera>();
        second.fieldOfView = 90f;
        Host.Step();
        Assert.Equal(40f, second.fieldOfView);
    }

    [Fact]
    public void Brain_shows_the_highest_priority_and_blends_about_a_second_with_ease_in_and_out()
    {
        var (brain, cam) = MainCamera();
        var a = Vcam("A", 10, new Vector3(0, 0, 0), fov: 40);
        var b = Vcam("B", 5, new Vector3(10, 0, 0), fov: 80);
        // The first frame has nothing to blend from, so A's position and field of view show at
        // once.
        Host.Step();
        Assert.Same(a, brain.ActiveVirtualCamera);
        Assert.Equal(Vector3.Zero, brain.Transform.Position);
        Assert.Equal(40f, cam.fieldOfView);

        // 20 beats A's 10, so the next frame makes B active while the picture is still on its way
        // there.
        b.Priority = 20;
        Host.Step();
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.True(brain.IsBlending);
        var xs = new List<float> { brain.Transform.Position.X };
        // The cap of 200 frames makes a blend that never ends fail the count below instead of
        // looping for ever.
        while (brain.IsBlending && xs.Count < 200)
        {
            Host.Step();
            xs.Add(brain.Transform.Position.X);
        }
        // About one second at 60 frames a second, monotonic, slow at both ends and fastest in the middle.
        Assert.InRange(xs.Count, 58, 62);
        Assert.Equal(10f, xs[^1], 3);
        for (int i = 1; i < xs.Count; i++) Assert.True(xs[i] >= xs[i - 1] - 1e-4f);
        float first = xs[1] - xs[0], mid = xs[30] - xs[29], last = xs[^1] - xs[^2];
        Assert.True(mid > first * 5 && mid > last * 5, $"steps {first}, {mid}, {last}");
        // Sample 30 of about 60 is the middle of the blend, so X is near half of the 10 units.
        Assert.Equal(5f, xs[30], 0);
        Assert.Equal(80f, cam.fieldOfView, 3);

        // Equal priorities: the camera enabled most recently wins; disabling it hands back.
        a.Priority = 20;
        // Switching A off and on renews its place in the enabling order; with both at 20, that
        // alone decides. Each wait of 1.2 s outlasts the blend of about a second.
        a.Enabled = false;
        a.Enabled = true;
        Host.StepSeconds(1.2);
        Assert.Same(a, brain.ActiveVirtualCamera);
        a.Enabled = false;
        Host.StepSeconds(1.2);
        Assert.Same(b, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(10, 0, 0), brain.Transform.Position);
    }

    [Fact]
    public void Follow_with_offset_and_damping_and_look_at_turn_towards_the_target()
    {
        var target = Make("Target");
        var v = Vcam("Follow", 10, new Vector3(0, 20, 0));
        v.follow = target.Transform;
        v.lookAt = target.Transform;
        v.followOffset = new Vector3(0, 3, -6);
        v.followDamping = 0.5f;
        MainCamera();
        Host.Step();
        // The first frame snaps.
        Assert.Equal(new Vector3(0, 3, -6), v.State.RawPosition);
        // The target sits at the origin, so the direction to it is the negated camera position.
        Assert.True(Vector3.Dot(v.Transform.Forward, Vector3.Normalize(-v.State.RawPosition)) > 0.999f);

        target.Transform.Position = new Vector3(10, 0, 0);
        Host.Step();
        float x1 = v.State.RawPosition.X;
        // If the gap shrinks by 99 % in 0.5 s, one frame of 1/60 s covers about 14 % of it, so X
        // is near 1.4 of 10: moving, but not snapped.
        Assert.InRange(x1, 0.5f, 9f);
        // Damping 0.5 s: 99 % of the way after half a second.
        Host.StepSeconds(0.5);
        Assert.InRange(v.State.RawPosition.X, 9.85f, 10f);

        // Without targets it stays where it is.
        v.Follow = null;
        v.LookAt = null;
        var before = v.Transform.Position;
        target.Transform.Position = new Vector3(-50, 0, 0);
        Host.Step(10);
        Assert.Equal(before, v.Transform.Position);
    }

    [Fact]
    public void Extensions_are_called_after_each_stage_body_first_and_can_pin_the_position()
    {
        var target = Make("Target");
        target.Transform.Position = new Vector3(0, 0, 10);
        var v = Vcam("Cam", 10, Vector3.Zero);
        v.follow = target.Transform;
        v.lookAt = target.Transform;
        v.followOffset = new Vector3(0, 4, -5);
        // Without damping the position is exactly target plus offset after one step: (0, 0, 10) +
        // (0, 4, -5) = (0, 4, 5), whose Y the hook then replaces with 10.
        v.followDamping = 0f;
        var hook = v.SceneObject.AddComponent<PinY>();
        MainCamera();
        Host.Step();

        Assert.Equal([CameraStage.Body, CameraStage.Aim, CameraStage.Noise, CameraStage.Finalize], hook.Stages);
        Assert.Equal(new Vector3(0, 10, 5), v.State.RawPosition);
        // Aim ran after the pin: the camera looks down from the pinned height.
        Assert.True(Vector3.Dot(v.Transform.Forward, Vector3.Normalize(new Vector3(0, -10, 5))) > 0.999f);

        // Unpinned, Y would now be 7 + 4 = 11. X still follows the target to 3, so the pin holds
        // one axis only.
        target.Transform.Position = new Vector3(3, 7, 10);
        Host.Step();
        Assert.Equal(new Vector3(3, 10, 5), v.State.RawPosition);
    }

    private sealed class PinY : CameraExtension
    {
        public readonly List<CameraStage> Stages = new();

        protected override void PostPipelineStageCallback(VirtualCamera vcam, CameraStage stage, ref CameraState state, float deltaTime)
        {
            // The callback comes again on later frames; keeping the first four entries leaves one
            // full pass to compare.
            if (Stages.Count < 4) Stages.Add(stage);
            if (stage == CameraStage.Body) state.RawPosition = new Vector3(state.RawPosition.X, 10f, state.RawPosition.Z);
        }
    }
}
