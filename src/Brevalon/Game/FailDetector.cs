using System.Collections;
using System.Globalization;
using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Game;

/// <summary>
/// A surface the character must not touch. The first touch while the level is undecided decides it at once;
/// half a second later, if the character is still in the air, the follow camera lets go and the level fails.
/// A character seated in that half second (a graze on the way into a chair) leaves the level undecided
/// again, so it can still be won or lost. Reaching the sofa switches every detector off for the rest of the
/// level.
/// </summary>
public class FailDetector : Behaviour
{
    private const float FailCheckDelay = 0.5f;

    private CameraManager? cams;
    private bool isCheckEnabled;
    private GameManager? gmManager;

    public bool IsCheckEnabled => isCheckEnabled;

    protected override void Start()
    {
        isCheckEnabled = true;
        cams = World.FindFirst<CameraManager>();
        gmManager = World.FindFirst<GameManager>();
        FinalSittingPoint.OnfinalSofaReached += FinalpointReached;
    }

    protected override void OnDestroy() => FinalSittingPoint.OnfinalSofaReached -= FinalpointReached;

    public void FinalpointReached() => isCheckEnabled = false;

    protected override void OnCollisionEnter(Collision collision)
    {
        if ((gmManager.IsAlive() && gmManager!.IsGameFinished) || !isCheckEnabled) return;
        var player = collision.SceneObject.GetComponent<PlayerControl>();
        if (player is null) return;
        debug.Log(string.Format(CultureInfo.InvariantCulture, "<color=red> Level Failed {0} This Y:  {1} Player Y: {2}  </color>",
            SceneObject.Name, Number(Transform.Position.Y), Number(player.Transform.Position.Y)), SceneObject);
        if (gmManager.IsAlive()) gmManager!.IsGameFinished = true;
        StartRoutine(CheckFailCoroutine(player, gmManager));
    }

    // The general format with up to seven significant digits, the same on every machine.
    private static string Number(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    private IEnumerator CheckFailCoroutine(PlayerControl player, GameManager? decidedBy)
    {
        yield return new WaitForSeconds(FailCheckDelay);
        if (player.IsAlive() && player.CurrentPlayerStats == PublicHardCodeds.PlayerStatus.jumping)
        {
            if (cams.IsAlive()) cams!.DetachCamera();
            KorMessageBus.Publish(new KhcLevelEvents.OnFail());
        }
        else if (decidedBy.IsAlive())
        {
            // Seated in time: the pending fail was the only thing deciding the level (while it was pending no
            // other outcome could be published), so the level is open again. Left decided, it would accept no
            // win or fail at all until a restart.
            decidedBy!.IsGameFinished = false;
        }
    }
}
