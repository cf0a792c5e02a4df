using System.Collections;

namespace Brevalon.Engine;

/// <summary>
/// A timed routine: an iterator run by the frame loop, started with <see cref="Behaviour.StartRoutine"/>.
/// </summary>
/// <remarks>
/// What a routine may yield: <c>null</c> (resume next frame), <see cref="WaitForSeconds"/> (game time; frozen
/// at time scale 0), <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another iterator (run
/// nested, the caller resumes when it ends), a <see cref="Routine"/> or a <see cref="Tween"/> (resume when it
/// finishes). Frame waits resume after Update; fixed-step waits after each physics step; end-of-frame waits
/// before deferred destroys. A routine ends when its iterator ends, when stopped, when its behaviour is
/// destroyed or its object deactivated. An exception inside it is logged and ends it. However it ends, its
/// iterators are disposed, so the <c>finally</c> and <c>using</c> blocks it was inside run (a routine stopped
/// by its own code is disposed when that step returns).
/// </remarks>
public sealed class Routine
{
    // The iterator it was started with, and those running nested in it (the stack is made only for a nested one).
    private IEnumerator? _outer;
    private Stack<IEnumerator>? _nested;
    internal RoutineWait Wait;
    internal object? WaitObject;
    internal double WaitUntilTime;
    internal long YieldFrame;
    internal bool Advancing;

    // In the scheduler's list (it leaves the list after the pass in which it ended).
    internal bool Listed;

    internal Routine(Behaviour owner) => Owner = owner;

    /// <summary>The behaviour that runs it.</summary>
    public Behaviour Owner { get; private set; }

    /// <summary>Hands an ended routine, out of the scheduler's list, to the behaviour that starts it again.</summary>
    internal void Reown(Behaviour owner) => Owner = owner;

    /// <summary>Iterators it is running: the one it was started with and those nested in it.</summary>
    internal int Depth => _outer is null ? 0 : 1 + (_nested?.Count ?? 0);

    internal void Push(IEnumerator iterator)
    {
        if (_outer is null) _outer = iterator;
        else (_nested ??= new Stack<IEnumerator>()).Push(iterator);
    }

    /// <summary>The innermost iterator.</summary>
    internal IEnumerator Peek()
        => _nested is { Count: > 0 } nested ? nested.Peek() : _outer ?? throw new InvalidOperationException("The routine runs no iterator.");

    internal IEnumerator Pop()
    {
        if (_nested is { Count: > 0 } nested) return nested.Pop();
        var outer = _outer ?? throw new InvalidOperationException("The routine runs no iterator.");
        _outer = null;
        return outer;
    }

    /// <summary>True until it ends or is stopped.</summary>
    public bool IsRunning { get; internal set; }
}
