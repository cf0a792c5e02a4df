using Brevalon.Engine;
using EngineInput = Brevalon.Engine.Input;

namespace Brevalon.Toolkit.Tutorial;

/// <summary>
/// A tutorial overlay over the game's UI: it walks through its step definitions, for each moving a pointing
/// indicator and an info panel next to the step's target and showing the step's text, and waits until the
/// step completes. After the last step it shows the closing text with the OK button; OK then closes it.
/// </summary>
/// <remarks>
/// <para>Enabling the overlay opens it (<see cref="Open"/>): nothing runs until OK is pressed, and the labels
/// show what <see cref="SetInitialInfoText"/> and <see cref="SetTitleText"/> put there. Each OK press, and
/// each completion of the current item, goes to the next enabled step with an enabled item.</para>
/// <para>An auto-handled step completes itself when a touch begins inside its target and then ends
/// (anywhere); a touch that begins outside the target quits the tutorial, as the quit button does. A step
/// that is not auto-handled ignores touches and waits for its item's <see cref="KorTutorialItem.Complete"/>.</para>
/// <para>Two things differ from a bare step machine, so that the overlay cannot get stuck or be woken after
/// it closed: closing lets go of the current item, so a later <see cref="KorTutorialItem.Complete"/> does
/// nothing to a closed overlay; and a step whose item cannot be found is warned about with its id and offers
/// OK, which goes on to the next step. A touch that begins in the frame a step starts is the press that
/// started it (OK, or the tap that completed the step before) and is not taken as a touch for the new step.</para>
/// </remarks>
public class KorTutorialController : Behaviour
{
    [Authored] private List<KorTutorialItemDefinition> tutorialItemDefinitions = new();
    [Authored] private Transform? pnlInfo;
    [Authored] private Button? btnOk;
    [Authored] private Button? btnQuit;
    [Authored] private TextLabel? txtInfo;
    [Authored] private TextLabel? txtTitle;
    [Authored] private Transform? indicator;
    [Authored] private string lastInfoText = string.Empty;

    private bool isWaitingForTouchEnd;
    private int index = -1;
    private Transform? initialInfoPanelParent;
    private KorTutorialItem? currentItem;
    private KorTutorialItemDefinition? currentItemDefinition;

    private KorTutorialItem? _subscribedItem;
    private long _stepStartedFrame = -1;
    private Action? _next;
    private Action? _close;

    /// <summary>The authored steps, in order.</summary>
    public List<KorTutorialItemDefinition> TutorialItemDefinitions => tutorialItemDefinitions;

    /// <summary>Position in the list of the current step; -1 before the first.</summary>
    public int Index => index;

    /// <summary>The item of the step in progress (kept after the overlay closes or reopens).</summary>
    public KorTutorialItem? CurrentItem => currentItem;

    /// <summary>The definition of the step in progress.</summary>
    public KorTutorialItemDefinition? CurrentItemDefinition => currentItemDefinition;

    /// <summary>True while a touch that began on the current target has not ended.</summary>
    public bool IsWaitingForTouchEnd => isWaitingForTouchEnd;

    /// <summary>The text shown after the last step.</summary>
    public string LastInfoText => lastInfoText;

    public Button? OkButton { get => btnOk; set => btnOk = value; }
    public Button? QuitButton { get => btnQuit; set => btnQuit = value; }
    public TextLabel? InfoLabel { get => txtInfo; set => txtInfo = value; }
    public TextLabel? TitleLabel { get => txtTitle; set => txtTitle = value; }
    public Transform? InfoPanel { get => pnlInfo; set => pnlInfo = value; }
    public Transform? Indicator { get => indicator; set => indicator = value; }

    /// <summary>The element to touch now: the current definition's target, else the current item's own, else none.</summary>
    protected RectTransform? CurrentItemTarget
    {
        get
        {
            if (currentItemDefinition?.Target is { } t && t.IsAlive()) return t;
            if (currentItem.IsAlive() && currentItem!.Target is { } own && own.IsAlive()) return own;
            return null;
        }
    }

    protected override void OnEnable() => Open();

    protected override void Update()
    {
        var target = CurrentItemTarget;
        if (target is null || !currentItem.IsAlive() || currentItemDefinition is null || !currentItemDefinition.IsAutoHandled) return;
        if (!isWaitingForTouchEnd)
        {
            // The touch that pressed OK and started this step began in this very frame (a quick tap clicks in
            // the frame it begins): it belongs to OK, not to the step.
            if (EngineInput.TouchCount > 0 && EngineInput.GetTouch(0).Phase == TouchPhase.Began && World.Time.FrameCount != _stepStartedFrame)
            {
                if (target.ScreenRect.Contains(EngineInput.PointerPosition))
                {
                    isWaitingForTouchEnd = true;
                }
                else
                {
                    isWaitingForTouchEnd = false;
                    btnQuit?.OnClick.Invoke(btnQuit);
                }
            }
            return;
        }
        if (EngineInput.TouchCount > 0 && EngineInput.GetTouch(0).Phase == TouchPhase.Ended)
        {
            isWaitingForTouchEnd = false;
            currentItem!.Complete();
        }
    }

    /// <summary>Puts the indicator and the info panel away, lets go of the current item and deactivates the overlay.</summary>
    public virtual void Close()
    {
        Unsubscribe();
        isWaitingForTouchEnd = false;
        if (indicator.IsAlive()) indicator!.SceneObject.SetActive(false);
        if (pnlInfo.IsAlive() && initialInfoPanelParent.IsAlive()) PlaceAt(pnlInfo!, initialInfoPanelParent!);
        if (btnOk.IsAlive()) btnOk!.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
    }

    /// <summary>Resets the overlay to before its first step; called whenever it is enabled.</summary>
    public virtual void Open()
    {
        btnOk?.OnClick.RemoveAllListeners();
        btnQuit?.OnClick.RemoveAllListeners();
        currentItemDefinition = null;
        index = -1;
        isWaitingForTouchEnd = false;
        if (pnlInfo.IsAlive()) initialInfoPanelParent = pnlInfo!.Parent;
        _next ??= NextTutorialItem;
        _close ??= Close;
        btnOk?.OnClick.AddListener(_next);
        btnQuit?.OnClick.AddListener(_close);
    }

    /// <summary>The text shown before the first step.</summary>
    public virtual void SetInitialInfoText(string value)
    {
        if (txtInfo.IsAlive()) txtInfo!.Text = value;
    }

    /// <summary>Stores the closing text shown after the last step.</summary>
    public virtual void SetLastInfoText(string value) => lastInfoText = value ?? string.Empty;

    public virtual void SetTitleText(string value)
    {
        if (txtTitle.IsAlive()) txtTitle!.Text = value;
    }

    /// <summary>Goes to the next step (on OK, and whenever the current item completes).</summary>
    public void NextTutorialItem()
    {
        while (true)
        {
            Unsubscribe();
            isWaitingForTouchEnd = false;
            index++;
            int count = tutorialItemDefinitions.Count;
            if (index == count)
            {
                // The steps are over: a touch now is for OK, not a touch of the last step's target (or a quit).
                currentItemDefinition = null;
                if (btnOk.IsAlive()) btnOk!.SceneObject.SetActive(true);
                if (indicator.IsAlive()) indicator!.SceneObject.SetActive(false);
                if (txtInfo.IsAlive()) txtInfo!.Text = lastInfoText;
                return;
            }
            if (index > count)
            {
                Close();
                return;
            }
            var definition = tutorialItemDefinitions[index];
            if (definition is null || !definition.IsEnabled) continue;
            currentItem = FindItem(definition);
            if (currentItem is null)
            {
                // Nothing to run or to wait for: say so, and let OK go on rather than leave the player stuck.
                Log.Warning($"The tutorial step '{definition.Id}' (step {index + 1}) has no item to run; OK goes on to the next step.", this);
                currentItemDefinition = null;
                if (indicator.IsAlive()) indicator!.SceneObject.SetActive(false);
                if (btnOk.IsAlive()) btnOk!.SceneObject.SetActive(true);
                return;
            }
            if (!currentItem.IsEnabled) continue;
            currentItemDefinition = definition;
            if (btnOk.IsAlive()) btnOk!.SceneObject.SetActive(false);
            if (indicator.IsAlive() && definition.IndicatorPoint.IsAlive())
            {
                indicator!.SceneObject.SetActive(true);
                PlaceAt(indicator, definition.IndicatorPoint!.Transform);
            }
            if (pnlInfo.IsAlive() && definition.InfoPanelPoint.IsAlive()) PlaceAt(pnlInfo!, definition.InfoPanelPoint!.Transform);
            _next ??= NextTutorialItem;
            currentItem.OnCompleted += _next;
            _subscribedItem = currentItem;
            _stepStartedFrame = World.Time.FrameCount;
            currentItem.Execute();
            if (txtInfo.IsAlive()) txtInfo!.Text = currentItem.Text;
            return;
        }
    }

    private KorTutorialItem? FindItem(KorTutorialItemDefinition definition)
    {
        if (definition.TutorialItem.IsAlive()) return definition.TutorialItem;
        foreach (var identifier in World.FindAll<KorTutorialItemIdentifier>())
        {
            if (!string.Equals(identifier.Id, definition.Id, StringComparison.Ordinal)) continue;
            if (identifier.GetComponent<KorTutorialItem>() is { } item) return item;
            break;
        }
        return definition.Target.IsAlive() ? definition.Target!.GetComponent<KorTutorialItem>() : null;
    }

    private void Unsubscribe()
    {
        if (_subscribedItem is not null && _next is not null) _subscribedItem.OnCompleted -= _next;
        _subscribedItem = null;
    }

    // A child of the point, at its pivot, unturned, keeping its size on screen.
    private static void PlaceAt(Transform moved, Transform point)
    {
        moved.SetParent(point, worldPositionStays: true);
        moved.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        if (moved.SceneObject.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = System.Numerics.Vector2.Zero;
    }
}
