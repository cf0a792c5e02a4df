using System.Collections;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// At the sofa, swaps the character's normal model for its napping pose: the puff starts at the arrival and
/// the models change 0.2 seconds later, behind it.
/// </summary>
public class PlayerFinishSystem : Behaviour
{
    private const float SwapDelaySeconds = 0.2f;

    /// <summary>The napping pose, hidden until the finish.</summary>
    public SceneObject? finishedPlayerPose;

    /// <summary>The character's normal model, hidden at the swap.</summary>
    public SceneObject? playerNormalPose;

    /// <summary>The puff played at the swap.</summary>
    public ParticleEffect? changePuffParticle;

    protected override void Start()
    {
        if (finishedPlayerPose.IsAlive()) finishedPlayerPose!.SetActive(false);
        FinalSittingPoint.OnfinalSofaReached += FinalPointReached;
    }

    protected override void OnDestroy() => FinalSittingPoint.OnfinalSofaReached -= FinalPointReached;

    /// <summary>The sofa is reached: starts the swap, or says that there is no pose to swap to.</summary>
    public void FinalPointReached()
    {
        if (!finishedPlayerPose.IsAlive())
        {
            // Straight to the log, without the gameplay wrapper's line end.
            Engine.Log.Info("<color=red> Ther is no player  nap pose!!</color>", this);
            return;
        }
        StartRoutine(Swap());
    }

    private IEnumerator Swap()
    {
        if (changePuffParticle.IsAlive()) changePuffParticle!.Play();
        yield return new WaitForSeconds(SwapDelaySeconds);
        if (playerNormalPose.IsAlive()) playerNormalPose!.SetActive(false);
        if (finishedPlayerPose.IsAlive()) finishedPlayerPose!.SetActive(true);
    }
}
