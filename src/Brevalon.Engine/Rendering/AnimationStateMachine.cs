using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Plays the states of a character's animation from the parameters of its <see cref="AnimationController"/>:
/// each state shows its own objects and plays a clip of keyed local positions, rotations and scales on the
/// parts of the model; transitions move between states on triggers and on parameter tests, cross-fading
/// the parts' poses over <see cref="blendSeconds"/>.
/// </summary>
/// <remarks>
/// It runs in the late update of every frame, so that what game code set in its updates shows in the same
/// frame: first the triggers fired since the last frame are taken (each by the first transition that
/// accepts it from the current state; a trigger no transition takes is dropped, as a pose that cannot use
/// it would), then the first parameter transition whose test holds, then a finished one-shot goes to its
/// <see cref="AnimationState.next"/>; then the clip advances by the frame's delta time and the pose is
/// written. Parts a state has no track for go back to the pose they had when the machine started. Names a
/// prefab gets wrong (a state, or a parameter the controller never declared) are warned about once, at
/// start, and the transition that uses them never fires.
/// </remarks>
public sealed class AnimationStateMachine : Behaviour
{
    /// <summary>The parameters it follows; the controller on the same object when not set.</summary>
    public AnimationController? controller;

    /// <summary>The state it starts in; the first state when empty.</summary>
    public string defaultState = string.Empty;

    /// <summary>Seconds of the cross-fade between two states' poses, unless a transition says otherwise.</summary>
    public float blendSeconds = 0.15f;

    public List<AnimationState> states = new();
    public List<AnimationTransition> transitions = new();

    private struct Part
    {
        public Transform Target;
        public Vector3 RestPosition, RestScale, FromPosition, FromScale;
        public Quaternion RestRotation, FromRotation;
    }

    private struct Edge
    {
        public int From, To, Trigger, Parameter;
        public bool Usable, HasTrigger, HasParameter;
    }

    private AnimationController? _controller;
    private Part[] _parts = Array.Empty<Part>();
    private int[][] _trackParts = Array.Empty<int[]>();
    // For each state and part, the state's tracks that drive that part, in the state's order.
    private int[][][] _partTracks = Array.Empty<int[][]>();
    private Edge[] _edges = Array.Empty<Edge>();
    private int[] _next = Array.Empty<int>();
    private int[] _speedIds = Array.Empty<int>();
    // The controller's holders of the parameters the edges and state speeds follow, found once when built.
    private AnimationController.Slot?[] _edgeSlots = Array.Empty<AnimationController.Slot?>();
    private AnimationController.Slot?[] _speedSlots = Array.Empty<AnimationController.Slot?>();
    private readonly List<int> _fired = new();
    private Action<int>? _onTrigger;
    private int _current = -1;
    private float _time;
    private float _blendLeft;
    private float _blendTotal;

    /// <summary>The name of the state playing, or empty before the machine started.</summary>
    public string CurrentState => _current >= 0 ? states[_current].name : string.Empty;

    /// <summary>Seconds the current state has played (scaled by its rate).</summary>
    public float StateTime => _time;

    /// <summary>True while a cross-fade into the current state runs.</summary>
    public bool IsBlending => _blendLeft > 0f;

    protected override void Start()
    {
        _controller = controller.IsAlive() ? controller : GetComponent<AnimationController>();
        Build();
        if (_controller is not null)
        {
            _onTrigger = id => _fired.Add(id);
            _controller.TriggerFired += _onTrigger;
        }
        int first = states.Count == 0 ? -1 : defaultState.Length == 0 ? 0 : IndexOf(defaultState);
        if (first < 0 && states.Count > 0)
        {
            Log.Warning($"The animation on '{SceneObject.GetPath()}' has no state '{defaultState}' to start in; it starts in '{states[0].name}'.", this);
            first = 0;
        }
        if (first >= 0) Enter(first, 0f);
        Apply(0f);
    }

    protected override void OnDestroy()
    {
        if (_controller is not null && _onTrigger is not null) _controller.TriggerFired -= _onTrigger;
    }

    /// <summary>Goes to a state now, cross-fading as a transition would; an unknown name is warned about and ignored.</summary>
    public void Play(string state, float blend = -1f)
    {
        int i = IndexOf(state);
        if (i < 0)
        {
            Log.Warning($"The animation on '{SceneObject.Name}' has no state '{state}'.", this);
            return;
        }
        if (_parts.Length == 0 && _current < 0) Build();
        Enter(i, blend < 0f ? blendSeconds : blend);
    }

    protected override void LateUpdate()
    {
        if (_current < 0) return;
        float dt = World.Time.DeltaTime;
        Decide();
        var s = states[_current];
        float rate = s.speed;
        if (_speedIds[_current] != 0 && _controller is not null) rate *= Read(_speedSlots[_current]);
        _time += dt * rate;
        if (!s.loop && _time >= s.length && _next[_current] >= 0 && _next[_current] != _current) Enter(_next[_current], blendSeconds);
        Apply(dt);
    }

    private void Decide()
    {
        for (int f = 0; f < _fired.Count; f++)
        {
            int id = _fired[f];
            for (int e = 0; e < _edges.Length; e++)
            {
                ref var edge = ref _edges[e];
                if (!edge.Usable || !edge.HasTrigger || edge.Trigger != id) continue;
                if (edge.From >= 0 && edge.From != _current) continue;
                if (edge.HasParameter && !Holds(e)) continue;
                _controller?.ConsumeTrigger(id);
                Enter(edge.To, Blend(e));
                break;
            }
        }
        _fired.Clear();
        for (int e = 0; e < _edges.Length; e++)
        {
            ref var edge = ref _edges[e];
            if (!edge.Usable || edge.HasTrigger || !edge.HasParameter || edge.To == _current) continue;
            if (edge.From >= 0 && edge.From != _current) continue;
            if (!Holds(e)) continue;
            Enter(edge.To, Blend(e));
            return;
        }
    }

    private float Blend(int e) => transitions[e].blendSeconds >= 0f ? transitions[e].blendSeconds : blendSeconds;

    private bool Holds(int e)
    {
        var t = transitions[e];
        if (_controller is null) return false;
        var slot = _edgeSlots[e];
        return t.condition switch
        {
            AnimationCondition.IsTrue => slot is { Type: AnimatorParameterType.Bool } && slot.Value != 0f,
            AnimationCondition.IsFalse => slot is { Type: AnimatorParameterType.Bool } && !(slot.Value != 0f),
            AnimationCondition.Greater => Read(slot) > t.threshold,
            AnimationCondition.Less => Read(slot) < t.threshold,
            _ => true,
        };
    }

    // As the controller's getters read it: an int whole, a bool as 0 or 1, anything else as 0.
    private static float Read(AnimationController.Slot? slot) => slot?.Type switch
    {
        AnimatorParameterType.Float => slot.Value,
        AnimatorParameterType.Int => (int)slot.Value,
        AnimatorParameterType.Bool => slot.Value != 0f ? 1f : 0f,
        _ => 0f,
    };

    private void Enter(int state, float blend)
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            ref var p = ref _parts[i];
            if (!p.Target.IsAlive()) continue;
            p.FromPosition = p.Target.LocalPosition;
            p.FromRotation = p.Target.LocalRotation;
            p.FromScale = p.Target.LocalScale;
        }
        _current = state;
        _time = 0f;
        _blendTotal = _blendLeft = MathF.Max(0f, blend);
        // Objects shown by other states go away first, so one shown by two states stays on in either.
        for (int s = 0; s < states.Count; s++)
        {
            if (s == state) continue;
            foreach (var o in states[s].show)
                if (o.IsAlive() && o.ActiveSelf) o.SetActive(false);
        }
        foreach (var o in states[state].show)
            if (o.IsAlive() && !o.ActiveSelf) o.SetActive(true);
    }

    private void Apply(float dt)
    {
        if (_current < 0) return;
        var s = states[_current];
        float t = s.loop && s.length > 0f ? _time % s.length : MathF.Min(_time, s.length);
        float w = _blendTotal > 0f ? 1f - MathEx.Clamp01(_blendLeft / _blendTotal) : 1f;
        var partTracks = _partTracks[_current];
        var tracks = s.tracks;
        var turns = World.AnimationTurns;
        for (int i = 0; i < _parts.Length; i++)
        {
            ref var p = ref _parts[i];
            var target = p.Target;
            if (!target.IsAlive()) continue;
            var pos = p.RestPosition;
            var rot = p.RestRotation;
            var scale = p.RestScale;
            // A later track of a channel wins over an earlier one; a track without keys leaves the value as it was.
            var mine = partTracks[i];
            for (int j = 0; j < mine.Length; j++)
            {
                var track = tracks[mine[j]];
                if (!track.TrySample(t, turns, out var v, out var q)) continue;
                switch (track.channel)
                {
                    case AnimationChannel.Position: pos = v; break;
                    case AnimationChannel.Rotation: rot = q; break;
                    case AnimationChannel.Scale: scale = v; break;
                }
            }
            if (w < 1f)
            {
                pos = Vector3.Lerp(p.FromPosition, pos, w);
                rot = Quaternion.Slerp(p.FromRotation, rot, w);
                scale = Vector3.Lerp(p.FromScale, scale, w);
            }
            // A part held at a pose (one the state does not move, or a clip at rest) is not marked moved again.
            target.SetLocalPoseUnlessHeld(pos, rot);
            if (!Bits.Same(target.LocalScale, scale)) target.LocalScale = scale;
        }
        if (_blendLeft > 0f) _blendLeft = MathF.Max(0f, _blendLeft - dt);
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < states.Count; i++)
            if (string.Equals(states[i].name, name, StringComparison.Ordinal)) return i;
        return -1;
    }

    private void Build()
    {
        var parts = new List<Part>();
        _trackParts = new int[states.Count][];
        _next = new int[states.Count];
        _speedIds = new int[states.Count];
        _speedSlots = new AnimationController.Slot?[states.Count];
        for (int s = 0; s < states.Count; s++)
        {
            var st = states[s];
            _trackParts[s] = new int[st.tracks.Count];
            for (int k = 0; k < st.tracks.Count; k++)
            {
                var target = st.tracks[k].target;
                if (!target.IsAlive()) { _trackParts[s][k] = -1; continue; }
                int at = parts.FindIndex(p => p.Target == target);
                if (at < 0)
                {
                    at = parts.Count;
                    parts.Add(new Part
                    {
                        Target = target!,
                        RestPosition = target!.LocalPosition, RestRotation = target.LocalRotation, RestScale = target.LocalScale,
                        FromPosition = target.LocalPosition, FromRotation = target.LocalRotation, FromScale = target.LocalScale,
                    });
                }
                _trackParts[s][k] = at;
            }
            _next[s] = st.next.Length == 0 ? -1 : IndexOf(st.next);
            if (st.next.Length > 0 && _next[s] < 0) Warn($"state '{st.name}' goes on to '{st.next}', which is not one of its states");
            _speedIds[s] = st.speedParameter.Length == 0 ? 0 : Declared(st.speedParameter, $"state '{st.name}'") ? AnimationController.StringToHash(st.speedParameter) : 0;
            _speedSlots[s] = _speedIds[s] != 0 ? _controller?.SlotOf(_speedIds[s]) : null;
        }
        _parts = parts.ToArray();
        _partTracks = new int[states.Count][][];
        for (int s = 0; s < states.Count; s++)
        {
            var lists = new List<int>[_parts.Length];
            for (int i = 0; i < lists.Length; i++) lists[i] = new List<int>();
            for (int k = 0; k < _trackParts[s].Length; k++)
            {
                if (_trackParts[s][k] >= 0) lists[_trackParts[s][k]].Add(k);
            }
            _partTracks[s] = Array.ConvertAll(lists, l => l.ToArray());
        }
        _edges = new Edge[transitions.Count];
        _edgeSlots = new AnimationController.Slot?[transitions.Count];
        for (int e = 0; e < transitions.Count; e++)
        {
            var t = transitions[e];
            string what = $"the transition to '{t.to}'";
            var edge = new Edge
            {
                From = t.from.Length == 0 ? -1 : IndexOf(t.from),
                To = IndexOf(t.to),
                HasTrigger = t.trigger.Length > 0,
                HasParameter = t.condition != AnimationCondition.None,
                Usable = true,
            };
            if (edge.To < 0) { Warn($"{what} leads to a state it does not have"); edge.Usable = false; }
            if (t.from.Length > 0 && edge.From < 0) { Warn($"{what} leaves '{t.from}', which is not one of its states"); edge.Usable = false; }
            if (edge.HasTrigger)
            {
                edge.Trigger = AnimationController.StringToHash(t.trigger);
                if (!Declared(t.trigger, what)) edge.Usable = false;
            }
            if (edge.HasParameter)
            {
                edge.Parameter = AnimationController.StringToHash(t.parameter);
                if (!Declared(t.parameter, what)) edge.Usable = false;
            }
            if (!edge.HasTrigger && !edge.HasParameter) { Warn($"{what} has neither a trigger nor a parameter test"); edge.Usable = false; }
            _edges[e] = edge;
            _edgeSlots[e] = edge.HasParameter ? _controller?.SlotOf(edge.Parameter) : null;
        }
    }

    private bool Declared(string parameter, string what)
    {
        if (_controller is not null && _controller.HasParameter(parameter)) return true;
        Warn(_controller is null
            ? $"{what} follows '{parameter}', but there is no animation controller"
            : $"{what} follows '{parameter}', which its animation controller does not declare");
        return false;
    }

    private void Warn(string what) => Log.Warning($"The animation on '{SceneObject.GetPath()}': {what}.", this);
}
