using Brevalon.Engine;
using Brevalon.Framework.Foundation;

namespace Brevalon.Game;

/// <summary>Wins the level the moment the character reaches the sofa (the level's finish route when it holds one; see <see cref="FinishRoute"/>).</summary>
public class FinishManager : Behaviour
{
    protected override void Start() => FinalSittingPoint.OnfinalSofaReached += FinalSofaReached;

    protected override void OnDestroy() => FinalSittingPoint.OnfinalSofaReached -= FinalSofaReached;

    public void FinalSofaReached()
    {
        if (FinishRoute.Declares(this)) KorMessageBus.Publish(new KhcLevelEvents.OnSuccess());
    }
}
