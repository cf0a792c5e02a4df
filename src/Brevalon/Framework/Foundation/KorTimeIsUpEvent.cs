/*
 * Tells by its type alone that time ran out; unlike scenario events, it has no NextScene.
 */
namespace Brevalon.Framework.Foundation;

public class KorTimeIsUpEvent : KorBaseEvent
{
}
