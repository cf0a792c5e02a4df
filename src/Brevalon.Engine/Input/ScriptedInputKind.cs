/*
 * Selects the InputState call that Poll makes; Key is also released on the next poll.
 */
namespace Brevalon.Engine;

public enum ScriptedInputKind
{
    Down,
    Move,
    Up,
    Key,
}
