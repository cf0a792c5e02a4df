using Brevalon.Engine;
using Brevalon.Framework.Screens;

namespace Brevalon.Game;

/// <summary>
/// The game's start screen: the framework's press-anywhere screen, except that a press that went down on a
/// button (the "Levels" button on it) is the button's and does not start the level.
/// </summary>
public class StartLevelScreen : KhcStartLevelView
{
    private bool pressOnButton;

    protected override void OnEnable()
    {
        base.OnEnable();
        var input = World.Input;
        pressOnButton = input.PointerHeld && IsOverButton(input.PointerPosition);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerPressed) pressOnButton = IsOverButton(input.PointerPosition);
        else if (!input.PointerHeld) pressOnButton = false;
        if (pressOnButton) return;
        base.Update();
    }

    /// <summary>True when the topmost UI element under <paramref name="screen"/> belongs to an interactable button.</summary>
    protected virtual bool IsOverButton(System.Numerics.Vector2 screen)
    {
        var hit = World.GetModule<UiModule>()?.Raycast(screen);
        return hit is not null && UiModule.FindHandler<Button>(hit.SceneObject) is { } b && b.IsInteractable();
    }
}
