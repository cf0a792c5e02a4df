/*
 * Carries no data; subscribers receive it only by naming this exact class.
 */
namespace Brevalon.Framework.Foundation;

public class KorGameIsStartedEvent : KorBaseEvent
{
}
