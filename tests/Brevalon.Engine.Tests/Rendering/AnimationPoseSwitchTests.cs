/*
 * Checks that a pose switch shows one of two child objects according to a bool animator parameter.
 * A frame is stepped after each change, then both active flags are compared as a pair, so showing
 * both or neither fails too.
 */
using Brevalon.Engine.Tests.Support;

namespace Brevalon.Engine.Tests.Rendering;

public sealed class AnimationPoseSwitchTests : EngineTest
{
    [Fact]
    public void The_pose_follows_the_bool_parameter()
    {
        var o = new SceneObject(World, "Figure");
        var anim = o.AddComponent<AnimationController>();
        anim.parameters.Add(new AnimatorParameter { name = "Jump", type = AnimatorParameterType.Bool });
        var on = Child(o, "Fly");
        var off = Child(o, "Sit");
        var poses = o.AddComponent<AnimationPoseSwitch>();
        poses.parameter = "Jump";
        poses.whenOn = on;
        poses.whenOff = off;
        // The bool has not been set yet, so this frame shows that an untouched parameter counts as
        // off.
        Host.Step();
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
        anim.SetBool("Jump", true);
        Host.Step();
        Assert.Equal((true, false), (on.ActiveSelf, off.ActiveSelf));
        anim.SetBool("Jump", false);
        Host.Step();
        Assert.Equal((false, true), (on.ActiveSelf, off.ActiveSelf));
    }
}
