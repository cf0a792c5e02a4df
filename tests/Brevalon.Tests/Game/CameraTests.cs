/*
 * Checks which virtual camera holds the view and what it follows from level start to finish, and
 * how an axis lock bears on a following camera. The rig from MakeCameras looks for its targets on
 * the first frame, so the player and finish point are created before the first Host.Step. The
 * camera with the highest priority wins: seating the player swaps 10 and 0 between the two
 * cameras, while detaching changes what is tracked and leaves the priority alone.
 */
using System.Numerics;
using Brevalon.Engine;
using Brevalon.Game;
using Brevalon.Tests.Support;

namespace Brevalon.Tests.Game;

public class CameraTests : GameplayTest
{
    public sealed class FinishPoint : Behaviour, IFinishItems
    {
        public Transform FinishItem { get; set; } = null!;

        /// <summary>
        /// The point is its own finish item, set in Awake so that it is ready before the frame on
        /// which the rig looks for it.
        /// </summary>
        protected override void Awake() => FinishItem = Transform;
    }

    [Fact]
    public void Start_follows_the_character_whatever_the_authored_priorities_and_the_sofa_hands_over_to_the_finish_camera()
    {
        var rig = MakeCameras();
        var finish = new SceneObject(World, "FinishPoint").AddComponent<FinishPoint>();
        var player = MakePlayer(new Vector3(0f, 2f, 0f));
        new SceneObject(World, "Finish").AddComponent<FinishManager>();
        MakeSofa(new Vector3(0f, 0.5f, 0f));
        Host.Step();
        var follow = rig.playerFollowCam!;
        var finishCam = rig.finishCamera!;
        Assert.Equal((10, 0), (follow.Priority, finishCam.Priority));
        Assert.Same(player.Transform, follow.Follow);
        Assert.Same(player.Transform, follow.LookAt);

        // Once enabled, the player falls from y = 2 onto the sofa, which sets off the swap.
        player.EnablePlayer();
        Assert.True(Host.RunUntil(() => finishCam.Priority == 10, 120));
        Assert.Equal(0, follow.Priority);
        Assert.Same(finish.Transform, finishCam.Follow);
        Assert.Same(finish.Transform, finishCam.LookAt);
        Assert.Same(player.Transform, follow.Follow);
        Assert.Same(finishCam, World.GetModule<CameraModule>()!.Highest());
    }

    [Fact]
    public void Detaching_leaves_the_follow_camera_in_place_and_attaching_tracks_again()
    {
        var rig = MakeCameras();
        var player = MakePlayer(new Vector3(0f, 2f, 0f));
        // Without damping the camera reaches target plus offset in one frame, so the last
        // assertion can be exact.
        rig.playerFollowCam!.followDamping = 0f;
        Host.Step();
        rig.DetachCamera();
        Host.Step();
        var still = rig.playerFollowCam.Transform.Position;
        player.EnablePlayer();
        // The player falls meanwhile, so an unchanged camera position shows that it has let go.
        Host.StepSeconds(0.5);
        Assert.Equal(still, rig.playerFollowCam.Transform.Position);
        Assert.Equal(10, rig.playerFollowCam.Priority);
        rig.AttachCamera();
        Host.Step();
        Assert.Equal(player.Transform.Position + rig.playerFollowCam.followOffset, rig.playerFollowCam.Transform.Position);
    }

    [Fact]
    public void Missing_pieces_are_reported_and_a_missing_finish_camera_keeps_the_view()
    {
        var rig = MakeCameras();
        EngineObject.Destroy(rig.finishCamera!.SceneObject);
        Host.Step();
        var infos = LogRing.Messages(LogLevel.Info).ToList();
        int finishAt = infos.IndexOf("<color=red>There is no Finish Point!!</color>\n");
        int playerAt = infos.IndexOf("<color=red>There is no Player Target Point!!</color>\n");
        // IndexOf gives -1 for a missing line, so this one check asks for both messages and for
        // the finish one first.
        Assert.True(finishAt >= 0 && playerAt > finishAt);
        rig.SetFinishCamera();
        Assert.Equal(10, rig.playerFollowCam!.Priority);
    }

    [Theory]
    [InlineData(LockCameraAxes.SelectAxis.x, 0)]
    [InlineData(LockCameraAxes.SelectAxis.y, 1)]
    [InlineData(LockCameraAxes.SelectAxis.z, 2)]
    public void The_axis_lock_pins_one_coordinate_and_leaves_the_others_to_the_camera(LockCameraAxes.SelectAxis axis, int index)
    {
        var target = new SceneObject(World, "Target");
        target.Transform.Position = new Vector3(3f, 4f, 5f);
        var camObj = new SceneObject(World, "Cam");
        var cam = camObj.AddComponent<VirtualCamera>();
        cam.follow = target.Transform;
        cam.followOffset = Vector3.Zero;
        cam.followDamping = 0f;
        var lockAxes = camObj.AddComponent<LockCameraAxes>();
        lockAxes.currentAxis = axis;
        Host.Step();
        // No lock value is set here, so 10 is what the component starts with. For x, the target
        // (3, 4, 5) gives (10, 4, 5), and after the move (10, -2, -3).
        var expected = new[] { 3f, 4f, 5f };
        expected[index] = 10f;
        Assert.Equal(new Vector3(expected[0], expected[1], expected[2]), cam.Transform.Position);
        target.Transform.Position = new Vector3(-1f, -2f, -3f);
        Host.Step();
        expected = [-1f, -2f, -3f];
        expected[index] = 10f;
        Assert.Equal(new Vector3(expected[0], expected[1], expected[2]), cam.Transform.Position);
    }
}
