using System.Numerics;

namespace Brevalon.Framework.Foundation;

public class KorScenarioSucceededEvent : KorScenarioEvent
{
    /// <summary>Where the success happened, when the publisher knows it.</summary>
    public Vector3? Position { get; set; }
}
