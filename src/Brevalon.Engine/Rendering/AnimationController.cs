namespace Brevalon.Engine;

/// <summary>
/// The named parameters that drive a character's animation: bools, triggers, floats and ints, addressed by
/// name or by the stable id <see cref="StringToHash"/> gives (the same in every run).
/// </summary>
/// <remarks>
/// Parameters are declared in <see cref="parameters"/>; setting a name that was not declared adds it with
/// the type of the setter. Setting a parameter through a setter of another type, or reading one that does
/// not exist, logs a warning naming it and changes nothing (reads give the type's zero); each such
/// parameter is warned about once per controller, since game code sets parameters every frame. A trigger stays
/// set until the animation consumes it: <c>ConsumeTrigger</c>, or at the end of the frame in which
/// it was set, which is when this controller's pose would have taken it; <c>ResetTrigger</c> clears
/// it early. <see cref="TriggerFired"/> tells a pose system each time a trigger is set.
/// </remarks>
public sealed class AnimationController : Behaviour
{
    public List<AnimatorParameter> parameters = new();

    private readonly Dictionary<int, Slot> _slots = new();
    private readonly List<int> _pendingTriggers = new();
    private bool _declared;
    private readonly HashSet<int> _warned = new();

    /// <summary>One parameter's type and value; the object for an id never changes once declared.</summary>
    internal sealed class Slot
    {
        public required string Name;
        public required AnimatorParameterType Type;
        public float Value;
    }

    /// <summary>Raised with the id of a trigger when it is set.</summary>
    public event Action<int>? TriggerFired;

    /// <summary>The stable id of a parameter name.</summary>
    public static int StringToHash(string name) => StableHash.Of(name ?? throw new ArgumentNullException(nameof(name)));

    public int ParameterCount { get { Declare(); return _slots.Count; } }

    public bool HasParameter(string name) => HasParameter(StringToHash(name));

    public bool HasParameter(int id) { Declare(); return _slots.ContainsKey(id); }

    public AnimatorParameterType? TypeOf(int id) { Declare(); return _slots.TryGetValue(id, out var s) ? s.Type : null; }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(id, null, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorParameterType.Bool) != 0f;
    public bool GetBool(int id) => Get(id, null, AnimatorParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(id, null, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorParameterType.Float);
    public float GetFloat(int id) => Get(id, null, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(id, null, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(StringToHash(name), name, AnimatorParameterType.Int);
    public int GetInteger(int id) => (int)Get(id, null, AnimatorParameterType.Int);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Set(id, null, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id)
    {
        Declare();
        if (_slots.TryGetValue(id, out var s) && s.Type == AnimatorParameterType.Trigger) s.Value = 0f;
    }

    /// <summary>True while the trigger is set.</summary>
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public bool IsTriggerSet(int id) => Get(id, null, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Takes a set trigger (true) and clears it, as a pose transition does.</summary>
    public bool ConsumeTrigger(int id)
    {
        Declare();
        if (!_slots.TryGetValue(id, out var s) || s.Type != AnimatorParameterType.Trigger || s.Value == 0f) return false;
        s.Value = 0f;
        return true;
    }

    protected override void LateUpdate()
    {
        if (_pendingTriggers.Count == 0) return;
        // The triggers are cleared at the end of the frame by a step the controller keeps and starts again
        // each time (a new iterator for every frame with a trigger is what an iterator method costs). Should the
        // last one still be waiting, this frame's gets a step of its own.
        if (_clear is not null && _clearing is { IsRunning: true })
        {
            StartRoutine(new TriggerClear(this));
            return;
        }
        _clear ??= new TriggerClear(this);
        _clear.Begin();
        _clearing = World.Routines.StartAgain(_clearing, this, _clear);
    }

    private TriggerClear? _clear;
    private Routine? _clearing;

    private void ClearPendingTriggers()
    {
        foreach (var id in _pendingTriggers)
        {
            if (_slots.TryGetValue(id, out var s)) s.Value = 0f;
        }
        _pendingTriggers.Clear();
    }

    /// <summary>Waits for the end of the frame, then clears the triggers set in it.</summary>
    private sealed class TriggerClear(AnimationController owner) : System.Collections.IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public void Begin()
        {
            _step = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    _step = 1;
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case 1:
                    _step = 2;
                    Current = null;
                    owner.ClearPendingTriggers();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Begin();
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        Set(StringToHash(name), name, type, value);
    }

    private void Set(int id, string? name, AnimatorParameterType type, float value)
    {
        Declare();
        if (!_slots.TryGetValue(id, out var slot))
        {
            if (name is null)
            {
                WarnOnce(id, $"Animation parameter id {id} does not exist on '{SceneObject.Name}'.");
                return;
            }
            slot = new Slot { Name = name, Type = type };
            _slots[id] = slot;
        }
        if (slot.Type != type)
        {
            WarnOnce(id, $"Animation parameter '{slot.Name}' on '{SceneObject.Name}' is a {slot.Type}, not a {type}.");
            return;
        }
        slot.Value = type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
        if (type == AnimatorParameterType.Trigger)
        {
            if (!_pendingTriggers.Contains(id)) _pendingTriggers.Add(id);
            TriggerFired?.Invoke(id);
        }
    }

    private float Get(int id, string? name, AnimatorParameterType type)
    {
        Declare();
        if (_slots.TryGetValue(id, out var slot) && slot.Type == type) return slot.Value;
        if (_warned.Contains(id)) return 0f;
        WarnOnce(id, slot is null
            ? $"Animation parameter '{name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist on '{SceneObject.Name}'."
            : $"Animation parameter '{slot.Name}' on '{SceneObject.Name}' is a {slot.Type}, not a {type}.");
        return 0f;
    }

    private void WarnOnce(int id, string message)
    {
        if (_warned.Add(id)) Log.Warning(message, this);
    }

    /// <summary>The parameter's holder, or null when it is not declared: what a machine following it reads each frame without a lookup.</summary>
    internal Slot? SlotOf(int id)
    {
        Declare();
        return _slots.TryGetValue(id, out var s) ? s : null;
    }

    /// <summary>The name a parameter id was declared or first set with, or null.</summary>
    public string? NameOf(int id) { Declare(); return _slots.TryGetValue(id, out var s) ? s.Name : null; }

    private void Declare()
    {
        if (_declared) return;
        _declared = true;
        foreach (var p in parameters)
        {
            if (string.IsNullOrEmpty(p.name)) continue;
            _slots[StringToHash(p.name)] = new Slot { Name = p.name, Type = p.type, Value = p.type == AnimatorParameterType.Trigger ? 0f : p.defaultValue };
        }
    }
}
