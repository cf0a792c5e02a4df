using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// Points the follow camera at the character at start, hands the view to the finish camera when the sofa is
/// reached, and lets the follow camera stop tracking the character on a fail.
/// </summary>
public class CameraManager : Behaviour
{
    private const int Live = 10;
    private const int Standby = 0;

    public VirtualCamera? playerFollowCam;
    public VirtualCamera? finishCamera;
    private IPlayer? player;
    private IFinishItems? finishItems;

    protected override void Start()
    {
        player = World.FindFirst<IPlayer>();
        finishItems = World.FindFirst<IFinishItems>();
        if (finishItems is null) debug.Log("<color=red>There is no Finish Point!!</color>");
        if (player is null) debug.Log("<color=red>There is no Player Target Point!!</color>");
        SetPlayerCamera();
        FinalSittingPoint.OnfinalSofaReached += SetFinishCamera;
    }

    protected override void OnDestroy() => FinalSittingPoint.OnfinalSofaReached -= SetFinishCamera;

    public void SetPlayerCamera()
    {
        if (playerFollowCam.IsAlive()) playerFollowCam!.Priority = Live;
        if (finishCamera.IsAlive()) finishCamera!.Priority = Standby;
        AttachCamera();
    }

    /// <summary>Gives the view to the finish camera, aimed at the finish point; the follow camera keeps its targets.</summary>
    public void SetFinishCamera()
    {
        if (!finishCamera.IsAlive()) return;
        if (playerFollowCam.IsAlive()) playerFollowCam!.Priority = Standby;
        finishCamera!.Priority = Live;
        var target = finishItems?.FinishItem;
        finishCamera.LookAt = target;
        finishCamera.Follow = target;
    }

    /// <summary>The follow camera stops following and looking at the character and stays where it is.</summary>
    public void DetachCamera()
    {
        if (!playerFollowCam.IsAlive()) return;
        playerFollowCam!.LookAt = null;
        playerFollowCam.Follow = null;
    }

    /// <summary>The follow camera tracks the character again; priorities are not changed.</summary>
    public void AttachCamera()
    {
        if (!playerFollowCam.IsAlive()) return;
        var target = player?.PlyTransform;
        playerFollowCam!.LookAt = target;
        playerFollowCam.Follow = target;
    }
}
