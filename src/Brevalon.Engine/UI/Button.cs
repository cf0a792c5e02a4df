namespace Brevalon.Engine;

/// <summary>
/// A clickable element: it tints its target graphic for the normal, hover, pressed and disabled states and
/// calls its <see cref="onClick"/> listeners when the pointer goes down and up on it. It does nothing while
/// it, or a UI group above it, is not interactable.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerHoverHandler
{
    public bool interactable = true;

    /// <summary>The graphic tinted by state; the graphic on the button's own object when not set.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public ClickEvent onClick = new();

    private bool _hovered;
    private bool _pressed;

    public bool Interactable { get => interactable; set => interactable = value; }

    public ClickEvent OnClick => onClick;

    /// <summary>Interactable itself and under groups that are all interactable.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && GroupsInteractable();

    private bool GroupsInteractable()
    {
        Look();
        return _rect is { } rect ? UiGroup.EffectiveInteractable(rect) : UiGroup.EffectiveInteractable(SceneObject);
    }

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pressed) return SelectionState.Pressed;
            return _hovered ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public Color CurrentTint => State switch
    {
        SelectionState.Disabled => disabledColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Highlighted => highlightedColor,
        _ => normalColor,
    };

    private Graphic? Target
    {
        get
        {
            if (targetGraphic.IsAlive()) return targetGraphic;
            Look();
            return _ownGraphic;
        }
    }

    // The graphic and rect transform on the button's own object, looked up again when the hierarchy changes (a
    // component added or destroyed anywhere moves its version): the tint is worked out every frame.
    private long _lookedAt = -1;
    private Graphic? _ownGraphic;
    private RectTransform? _rect;

    private void Look()
    {
        long version = World.HierarchyVersion;
        if (version == _lookedAt) return;
        _lookedAt = version;
        _ownGraphic = GetComponent<Graphic>();
        _rect = GetComponent<RectTransform>();
    }

    protected override void LateUpdate()
    {
        if (Target is { } g) g.Tint = CurrentTint;
    }

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        if (Target is { } g) g.Tint = Color.White;
    }

    /// <summary>Calls the click listeners as a click would (whether interactable or not).</summary>
    public void Click() => onClick.Invoke(this);

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => _pressed = IsInteractable();

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => _pressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Click();
    }

    void IPointerHoverHandler.OnPointerEnter(PointerEventData e) => _hovered = true;

    void IPointerHoverHandler.OnPointerExit(PointerEventData e) => _hovered = false;
}
