/*
 * Records what a suspended routine awaits, choosing its resuming pass and test.
 */
namespace Brevalon.Engine;

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    FixedStep,
    Until,
    While,
    Routine,
    Tween,
}
