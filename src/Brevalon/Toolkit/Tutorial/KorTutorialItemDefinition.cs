using Brevalon.Engine;

namespace Brevalon.Toolkit.Tutorial;

/// <summary>One authored step of a <see cref="KorTutorialController"/>: which item it runs, what to touch and where the indicator and info panel go.</summary>
public class KorTutorialItemDefinition
{
    [Authored] private string id = string.Empty;
    [Authored] private KorTutorialItem? tutorialItem;
    [Authored] private bool isEnabled = true;
    [Authored] private bool isAutoHandled = true;
    [Authored] private RectTransform? target;
    [Authored] private RectTransform? pnlInfoPoint;
    [Authored] private RectTransform? indicatorPoint;

    public KorTutorialItemDefinition() { }

    /// <summary>A step made in code.</summary>
    public KorTutorialItemDefinition(string id, KorTutorialItem? tutorialItem = null, RectTransform? target = null,
        RectTransform? pnlInfoPoint = null, RectTransform? indicatorPoint = null, bool isEnabled = true, bool isAutoHandled = true)
    {
        this.id = id ?? string.Empty;
        this.tutorialItem = tutorialItem;
        this.target = target;
        this.pnlInfoPoint = pnlInfoPoint;
        this.indicatorPoint = indicatorPoint;
        this.isEnabled = isEnabled;
        this.isAutoHandled = isAutoHandled;
    }

    /// <summary>Matched, exactly, against <see cref="KorTutorialItemIdentifier.Id"/> when no item is set.</summary>
    public string Id => id;

    public KorTutorialItem? TutorialItem => tutorialItem;

    public bool IsEnabled => isEnabled;

    /// <summary>Whether the overlay completes the step itself when the target is touched.</summary>
    public bool IsAutoHandled => isAutoHandled;

    /// <summary>The element to touch.</summary>
    public RectTransform? Target => target;

    /// <summary>Where the info panel goes.</summary>
    public RectTransform? InfoPanelPoint => pnlInfoPoint;

    /// <summary>Where the pointing indicator goes.</summary>
    public RectTransform? IndicatorPoint => indicatorPoint;
}
