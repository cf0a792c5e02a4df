using Brevalon.Engine;

namespace Brevalon.Framework.Screens;

/// <summary>
/// Start screen that starts the level when its button is clicked; a press elsewhere on it does nothing.
/// Without a button it still shows and hides, and only an explicit <see cref="KhcStartLevelViewBase.StartLevel"/>
/// call starts the level.
/// </summary>
public class KhcStartLevelButtonView : KhcStartLevelViewBase
{
    [Authored]
    private Button? button;

    protected virtual Button? Button
    {
        get => button;
        set => button = value;
    }

    protected override void RegisterEventHandlers()
    {
        base.RegisterEventHandlers();
        if (Button is { } b) b.OnClick.AddListener(StartLevel);
    }

    protected override void UnRegisterEventHandlers()
    {
        base.UnRegisterEventHandlers();
        if (Button is { } b) b.OnClick.RemoveListener(StartLevel);
    }
}
