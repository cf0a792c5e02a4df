using Brevalon.Engine;

namespace Brevalon.Audio;

/// <summary>
/// Clicks whenever one of the buttons on this object or under it is clicked, or, with none there, any button
/// of the level that exists on its first frame (listening to each button, not changing it).
/// </summary>
public class ButtonClickSounds : AudioSource
{
    private readonly List<Button> buttons = new();

    protected override void Start()
    {
        buttons.AddRange(GetComponentsInChildren<Button>(includeInactive: true));
        if (buttons.Count == 0) World.FindAll(buttons, includeInactive: true);
        foreach (var b in buttons) b.OnClick.AddListener(HandleOnButtonClick);
    }

    protected override void OnDestroy()
    {
        foreach (var b in buttons)
        {
            if (b.IsAlive()) b.OnClick.RemoveListener(HandleOnButtonClick);
        }
    }

    private void HandleOnButtonClick()
    {
        if (IsAlive) PlayOneShot();
    }
}
