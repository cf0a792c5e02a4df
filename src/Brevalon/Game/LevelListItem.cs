using Brevalon.Engine;
using Brevalon.Framework.Screens;

namespace Brevalon.Game;

/// <summary>An item of the game's level list: the framework's item, with a padlock shown while it is locked.</summary>
public class LevelListItem : KhcLevelView
{
    [Authored]
    private SceneObject? lockIcon;

    public SceneObject? LockIcon { get => lockIcon; set => lockIcon = value; }

    public bool IsLocked => Button is { } b && !b.Interactable;

    public override void Lock()
    {
        base.Lock();
        if (lockIcon.IsAlive()) lockIcon!.SetActive(true);
    }

    public override void UnLock()
    {
        base.UnLock();
        if (lockIcon.IsAlive()) lockIcon!.SetActive(false);
    }
}
