using System.Numerics;

namespace Brevalon.Engine;

/// <summary>Advances a world's top-level tweens once a frame.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    /// <summary>Tweens playing at the top level (sequence members not counted).</summary>
    public int Count => _tweens.Count;

    // Turns played through PlayTurn: nobody else holds them, so a finished one is played again for the next.
    private readonly List<RotateTween> _spareTurns = new();

    /// <summary>
    /// Turns <paramref name="transform"/> to the world rotation <paramref name="to"/> over <paramref name="duration"/>
    /// seconds, exactly as <see cref="Tweening.TweenRotate(Transform, Quaternion, float)"/> with default settings
    /// would, for a caller that keeps no handle on the tween: a finished turn's tween is played again instead of a
    /// new one made, so turns started now and then (a chair turning as the character lands in it) allocate nothing.
    /// </summary>
    public void PlayTurn(Transform transform, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        for (int i = 0; i < _spareTurns.Count; i++)
        {
            var spare = _spareTurns[i];
            // Out of the list too: one finished in this frame's pass is still in it, and a new tween goes last.
            if (spare.IsActive || spare.InRunner) continue;
            spare.Reuse(transform, to, duration);
            return;
        }
        _spareTurns.Add(new RotateTween(transform, to, duration, local: false));
    }

    internal void Add(Tween tween)
    {
        if (tween.InRunner) return;
        tween.InRunner = true;
        _tweens.Add(tween);
    }

    internal void Remove(Tween tween)
    {
        if (!tween.InRunner) return;
        tween.InRunner = false;
        _tweens.Remove(tween);
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(EngineObject target, bool complete = false)
    {
        int n = 0, count = _tweens.Count;
        if (count == 0) return 0;
        // A copy, as completing a tween may start or kill others; its array is borrowed, so a kill allocates nothing.
        var copy = System.Buffers.ArrayPool<Tween>.Shared.Rent(count);
        _tweens.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var t = copy[i];
                if (t.IsActive && ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Tween>.Shared.Return(copy);
        }
        return n;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            if (t.Target is { } target && !target.IsAlive)
            {
                t.IsActive = false;
                continue;
            }
            t.Tick(t.IsUnscaled ? unscaledDelta : scaledDelta);
        }
        for (int i = _tweens.Count - 1; i >= 0; i--)
        {
            if (!_tweens[i].IsActive)
            {
                _tweens[i].InRunner = false;
                _tweens.RemoveAt(i);
            }
        }
    }
}
