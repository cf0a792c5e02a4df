using Brevalon.Engine;

namespace Brevalon.Toolkit.Tutorial;

/// <summary>
/// What one tutorial step runs: <see cref="Execute"/> starts it and <see cref="Complete"/> finishes it, each
/// raising its event. The overlay completes auto-handled steps itself when the target is touched; any other
/// code may call <see cref="Complete"/> to finish a step that is not.
/// </summary>
public class KorTutorialItem : Behaviour
{
    [Authored]
    private bool isEnabled = true;

    [Authored]
    private RectTransform? target;

    private KorTutorialItemIdentifier? identifier;
    private bool _identifierLooked;

    public event Action? OnCompleted;
    public event Action? OnStarted;

    public bool IsEnabled { get => isEnabled; set => isEnabled = value; }

    /// <summary>The element the player touches for this step, when the step's definition names none.</summary>
    public RectTransform? Target { get => target; set => target = value; }

    /// <summary>The identifier on the same object (looked up once).</summary>
    public KorTutorialItemIdentifier? Identifier
    {
        get
        {
            if (!_identifierLooked)
            {
                identifier = GetComponent<KorTutorialItemIdentifier>();
                _identifierLooked = true;
            }
            return identifier;
        }
    }

    public bool IsCompleted { get; protected set; }

    public bool IsRunning { get; protected set; }

    /// <summary>The step's info text, set by the item's owner.</summary>
    public string Text { get; set; } = string.Empty;

    public virtual void Complete()
    {
        IsCompleted = true;
        IsRunning = false;
        InvokeOnCompleted();
    }

    public virtual void Execute()
    {
        IsCompleted = false;
        IsRunning = true;
        InvokeOnStarted();
    }

    public virtual void InvokeOnCompleted() => OnCompleted?.Invoke();

    public virtual void InvokeOnStarted() => OnStarted?.Invoke();
}
