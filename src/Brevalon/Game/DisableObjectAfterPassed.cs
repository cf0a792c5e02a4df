using System.Collections;
using Brevalon.Engine;

namespace Brevalon.Game;

/// <summary>
/// Scenery that turns see-through once the character has flown past it (the character's world Z beyond its
/// own), so it no longer hides the character from the following camera. It switches once and never back.
/// </summary>
public class DisableObjectAfterPassed : Behaviour
{
    private const float SwitchSeconds = 0.1f;

    // The scheduler reads a wait's length when it is yielded, so one wait serves every piece.
    private static readonly WaitForSeconds s_switchWait = new(SwitchSeconds);

    /// <summary>Shader the piece's materials switch to (by default the one that shows a third of the colour's opacity).</summary>
    public string transparencyShader = Material.SeeThroughShader;

    private SceneObject? player;
    private bool isPassed;
    private Material[] objectMaterials = [];

    public bool IsPassed => isPassed;

    protected override void Start()
    {
        player = World.FindFirst<PlayerControl>()?.SceneObject;
        var renderer = GetComponent<MeshRenderer>();
        // The renderer's own instance, so that pieces sharing a material do not turn see-through together.
        objectMaterials = renderer is not null ? [renderer.Material] : [];
        isPassed = false;
        if (renderer is null) Engine.Log.Warning($"The see-through scenery '{SceneObject.GetPath()}' has no mesh renderer; it has nothing to switch.", this);
        if (player is null) Engine.Log.Warning($"The see-through scenery '{SceneObject.GetPath()}' found no character in the scene; it never switches.", this);
    }

    protected override void Update()
    {
        // Passed, or with no character (a destroyed one never comes back): nothing more to do, for good.
        if (isPassed || !player.IsAlive())
        {
            SleepPhase(LifecyclePhase.Update);
            return;
        }
        if (Transform.Position.Z < player!.Transform.Position.Z)
        {
            StartRoutine(SwitchToTransparent());
            isPassed = true;
        }
    }

    private IEnumerator SwitchToTransparent()
    {
        foreach (var material in objectMaterials) material.Shader = transparencyShader;
        yield return s_switchWait;
    }
}
