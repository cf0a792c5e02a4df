using System.Numerics;
using Brevalon.Engine;

namespace Brevalon.Toolkit.Effects;

/// <summary>
/// Shows a prepared effect object (typically one whose particle effects play when it is activated), where it
/// stands or at a world position. It never deactivates the effect: showing an effect that is already active
/// only moves it, so a running celebration is not restarted.
/// </summary>
public class KorEffectsPlayer : Behaviour
{
    [Authored]
    private SceneObject? effects;

    /// <summary>The effect object this player shows.</summary>
    public SceneObject? Effects { get => effects; set => effects = value; }

    /// <summary>Activates the effect where it stands.</summary>
    public void Play()
    {
        if (RequireEffects() is { } fx) fx.SetActive(true);
    }

    /// <summary>Moves the effect to <paramref name="position"/> (world space), then activates it.</summary>
    public void PlayAt(Vector3 position)
    {
        if (RequireEffects() is not { } fx) return;
        fx.Transform.Position = position;
        fx.SetActive(true);
    }

    // A level authored without its effect object must still reach its success screen, so a missing effect is
    // a warning and not an exception thrown into the screen that asked for it.
    private SceneObject? RequireEffects()
    {
        if (effects.IsAlive()) return effects;
        Log.Warning($"{nameof(KorEffectsPlayer)} on '{SceneObject.GetPath()}' has no effects object to show.", this);
        return null;
    }
}
