using System.Globalization;
using Brevalon.Engine;

namespace Brevalon.Framework.Screens;

/// <summary>
/// One item of the level selection list: the level it stands for (zero-based <see cref="Value"/>, shown as
/// <c>Value + 1</c>) and a button that opens it. A locked item's button does not react to the pointer;
/// <see cref="Open"/> still runs its listeners, so whoever opens levels must judge the lock itself.
/// </summary>
public class KhcLevelView : Behaviour
{
    [Authored]
    private TextLabel? txtValue;

    [Authored]
    private Button? btn;

    [Authored]
    private int value;

    /// <summary>The item's label.</summary>
    public virtual TextLabel? ValueText { get => txtValue; set => txtValue = value; }

    /// <summary>The item's button.</summary>
    public virtual Button? Button { get => btn; set => btn = value; }

    /// <summary>The zero-based level index; writing it also sets the label to the decimal form of value + 1.</summary>
    public virtual int Value
    {
        get => value;
        set
        {
            this.value = value;
            if (txtValue.IsAlive()) txtValue!.Text = ((long)value + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Adds a click listener to the button that calls <paramref name="onOpen"/>; with none given, adds nothing.</summary>
    public virtual void Initialize(Action? onOpen)
    {
        if (onOpen is null) return;
        RequireButton().OnClick.AddListener(onOpen);
    }

    /// <summary>Makes the button non-interactable.</summary>
    public virtual void Lock() => RequireButton().Interactable = false;

    /// <summary>Makes the button interactable again.</summary>
    public virtual void UnLock() => RequireButton().Interactable = true;

    /// <summary>Runs the button's click listeners as a click would, whether it is interactable or not.</summary>
    public virtual void Open() => RequireButton().Click();

    private Button RequireButton()
        => btn.IsAlive() ? btn! : throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.GetPath()}' has no button: set its 'btn' field.");
}
