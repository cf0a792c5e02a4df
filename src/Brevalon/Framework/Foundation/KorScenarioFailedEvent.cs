/*
 * Marks a failed scenario by type alone; inherited NextScene stays 0 unless set.
 */
namespace Brevalon.Framework.Foundation;

public class KorScenarioFailedEvent : KorScenarioEvent
{
}
