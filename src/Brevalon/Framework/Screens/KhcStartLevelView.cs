using Brevalon.Engine;

namespace Brevalon.Framework.Screens;

/// <summary>
/// Start screen that starts the level when the pointer is held anywhere, once per showing: the flag keeps a
/// finger held through the 0.25 s fade-out from publishing again, and the next showing (which re-enables
/// the deactivated object) clears it. Only a press that began once the screen was shown counts: a finger
/// still down from before (the press on the last level's end card, say) must be lifted first, so it never
/// starts a level the player has not seen. A press that begins on a button of the screen (the speaker) is
/// that button's, not a start: it is passed over until it is lifted.
/// </summary>
public class KhcStartLevelView : KhcStartLevelViewBase
{
    private bool isInvokedStartLevel;

    /// <summary>Whether this showing of the screen has already started the level.</summary>
    public virtual bool IsInvokedStartLevel
    {
        get => isInvokedStartLevel;
        protected set => isInvokedStartLevel = value;
    }

    private bool pressBeganBeforeShowing;
    private bool pressOnButton;

    protected override void OnEnable()
    {
        IsInvokedStartLevel = false;
        pressBeganBeforeShowing = World.Input.PointerHeld;
    }

    /// <summary>Shows the screen; a finger already down at this moment does not start the level.</summary>
    public override void Show()
    {
        base.Show();
        if (World.Input.PointerHeld) pressBeganBeforeShowing = true;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.PointerPressed) pressOnButton = PressIsOnAButton(input);
        if (pressOnButton)
        {
            if (input.PointerHeld) return;
            pressOnButton = false;
        }
        if (pressBeganBeforeShowing)
        {
            if (input.PointerHeld && !input.PointerPressed) return;
            pressBeganBeforeShowing = false;
        }
        if (!IsInvokedStartLevel && input.PointerHeld) StartLevel();
    }

    private bool PressIsOnAButton(InputState input)
    {
        var hit = World.GetModule<UiModule>()?.Raycast(input.PointerPosition);
        return hit is not null && UiModule.FindHandler<Button>(hit.SceneObject) is { } button && button.IsInteractable();
    }

    public override void StartLevel()
    {
        IsInvokedStartLevel = true;
        base.StartLevel();
    }
}
