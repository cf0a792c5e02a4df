using Brevalon.Engine;
using Brevalon.Toolkit.Extensions;

namespace Brevalon.Framework.Screens;

/// <summary>
/// Base of every screen: turns the screen on and off with a 0.25 s alpha fade of its UI group, on real time
/// so that a paused game (time scale 0) still fades its menus.
/// </summary>
/// <remarks>
/// Showing activates the screen's object and makes it interactable at once, but it only catches the pointer
/// once the fade-in is over, so a press meant for the game underneath is not eaten by a screen that is still
/// appearing. Hiding takes interactivity away at once; at the end of the fade-out the screen lets the pointer
/// through and deactivates its object (unless <see cref="CanChangeVisibilitySelf"/> is false). A fade still
/// running is never stopped: each fade's end step runs when that fade ends. Every step goes through the
/// virtual members, so a subclass that overrides one changes what the base steps do. The base never shows or
/// hides by itself; subclasses and their event handlers do.
/// </remarks>
public class KhcBaseView : Behaviour
{
    /// <summary>Seconds of each fade.</summary>
    public const float FadeSeconds = 0.25f;

    [Authored]
    private UiGroup? uiGroup;

    private bool canChangeVisibilitySelf = true;

    /// <summary>Whether the view may activate and deactivate its own scene object.</summary>
    protected virtual bool CanChangeVisibilitySelf
    {
        get => canChangeVisibilitySelf;
        set => canChangeVisibilitySelf = value;
    }

    /// <summary>The authored UI group, else the one on this object, added when there is none; kept once found.</summary>
    protected virtual UiGroup UiGroup
    {
        get
        {
            if (uiGroup.IsAlive()) return uiGroup!;
            uiGroup = this.GetOrAddComponent<UiGroup>();
            return uiGroup;
        }
    }

    /// <summary>Starts the fade-out and returns at once.</summary>
    public virtual void Hide()
    {
        var group = UiGroup;
        group.Interactable = false;
        Fade(group, 0f).OnComplete(() =>
        {
            group.BlocksRaycasts = false;
            ChangeVisibilitySelf(false);
        });
    }

    /// <summary>Starts the fade-in and returns at once.</summary>
    public virtual void Show()
    {
        ChangeVisibilitySelf(true);
        var group = UiGroup;
        group.Interactable = true;
        Fade(group, 1f).OnComplete(() => group.BlocksRaycasts = true);
    }

    /// <summary>Activates or deactivates the view's own object, when <see cref="CanChangeVisibilitySelf"/> allows it.</summary>
    protected virtual void ChangeVisibilitySelf(bool value)
    {
        if (CanChangeVisibilitySelf) SceneObject.SetActive(value);
    }

    // The group is the tween's target: a screen destroyed mid-fade stops fading without running the end step.
    private static Tween Fade(UiGroup group, float to)
        => Tweening.To(() => group.Alpha, a => group.Alpha = a, to, FadeSeconds).SetUnscaled().SetTarget(group);
}
