using Brevalon.Engine;

namespace Brevalon.Framework.Screens;

/// <summary>
/// Start screen that starts the level when the pointer is held anywhere, once per showing: the flag keeps a
/// finger held through the 0.25 s fade-out from publishing again, and the next showing (which re-enables
/// the deactivated object) clears it. A finger already down when the screen is enabled starts the level on
/// the first frame.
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

    protected override void OnEnable() => IsInvokedStartLevel = false;

    protected override void Update()
    {
        if (!IsInvokedStartLevel && World.Input.PointerHeld) StartLevel();
    }

    public override void StartLevel()
    {
        IsInvokedStartLevel = true;
        base.StartLevel();
    }
}
