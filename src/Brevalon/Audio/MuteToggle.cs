using Brevalon.Engine;

namespace Brevalon.Audio;

/// <summary>
/// The speaker button: a click on the button on this object toggles mute (as M does), and of its two
/// icons the one that matches the setting is shown.
/// </summary>
public class MuteToggle : Behaviour
{
    /// <summary>Shown while sound is on.</summary>
    public SceneObject? soundOnIcon;

    /// <summary>Shown while sound is muted.</summary>
    public SceneObject? mutedIcon;

    private Button? button;

    protected override void Start()
    {
        button = GetComponent<Button>();
        if (button is null) Log.Error($"The mute toggle on '{SceneObject.GetPath()}' has no button on its object; it cannot be clicked.", this);
        else button.OnClick.AddListener(HandleOnMuteClick);
        ShowState();
    }

    protected override void OnDestroy()
    {
        if (button.IsAlive()) button!.OnClick.RemoveListener(HandleOnMuteClick);
    }

    private void HandleOnMuteClick()
    {
        SoundSettings.Of(World)?.ToggleMute();
        ShowState();
    }

    // Mute may also change by key: the icons follow every frame.
    protected override void LateUpdate() => ShowState();

    private void ShowState()
    {
        bool muted = SoundSettings.Of(World)?.Muted ?? false;
        if (soundOnIcon.IsAlive() && soundOnIcon!.ActiveSelf == muted) soundOnIcon.SetActive(!muted);
        if (mutedIcon.IsAlive() && mutedIcon!.ActiveSelf != muted) mutedIcon.SetActive(muted);
    }
}
