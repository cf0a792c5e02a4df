using System.Numerics;

namespace Brevalon.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, and its place in the hierarchy.
/// </summary>
/// <remarks>
/// Left-handed, Y up, +Z forward. Euler angles are in degrees, applied Z, then X, then Y, and read back in
/// [0, 360). World placement is computed from the parent chain and cached until something above changes; the
/// world rotation, the world position and the whole matrix are each worked out only when read, and each is the
/// same bit for bit whichever is read first.
/// World scale under rotated, non-uniformly scaled parents is approximated (<see cref="LossyScale"/>).
/// </remarks>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    private bool _worldDirty = true;
    // The world rotation has its own flag: it needs only the rotations up the chain, and code that turns an
    // object (a spinning snack reads its rotation right after a tween moved it) should not pay for the matrix.
    private bool _rotationDirty = true;
    // So has the world position: moving an object by its world position (a bobbing snack, every frame) reads
    // it right after the last move, and the matrix's other rows are not wanted for that.
    private bool _positionDirty = true;
    private Vector3 _worldPosition;
    private Matrix4x4 _localToWorld;
    private Quaternion _worldRotation;
    private Matrix4x4 _worldToLocal;
    private bool _worldToLocalValid;

    private int _version;
    // Told of every bump of the version (the physics, for a transform that carries its colliders).
    private ITransformListener? _listener;
    // Whether this transform's version, or that of one below it, was ever asked for: a change must bump those.
    private bool _watched;
    // Whether every child is dirty through and through and watched by no one: a change has nothing to do below.
    private bool _childrenQuiet;

    /// <summary>
    /// Bumped on every change of this transform or one above it that may move it in the world; lets observers
    /// skip unchanged frames. Ask for it after reading what it guards (reading cleans the world placement, and
    /// a change after that always bumps it).
    /// </summary>
    public int Version
    {
        get
        {
            if (!_watched) Watch();
            return _version;
        }
    }

    /// <summary>
    /// Told of every change that bumps <see cref="Version"/>, this transform's or one above it (the physics keeps
    /// the colliders whose transforms changed, instead of asking every collider's transform each step).
    /// </summary>
    internal ITransformListener? Listener
    {
        get => _listener;
        set
        {
            _listener = value;
            if (value is not null && !_watched) Watch();
        }
    }

    private void Watch()
    {
        for (var t = this; t is not null && !t._watched; t = t._parent)
        {
            t._watched = true;
            if (t._parent is not null) t._parent._childrenQuiet = false;
        }
    }

    public Transform? Parent => _parent;

    /// <summary>The topmost transform above this one (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>Children in sibling order.</summary>
    public IReadOnlyList<Transform> Children => ChildList;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(turned: false); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        // The scale is not in the world rotation, nor in this transform's own world position (see EnsurePosition).
        set { _localScale = value; MarkDirty(turned: false, moved: false); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get { EnsurePosition(); return _worldPosition; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { EnsureRotation(); return _worldRotation; }
        set
        {
            if (_parent is null)
            {
                LocalRotation = value;
                return;
            }
            // The local rotation the write stores and the world rotation it reads back as, from the world's table
            // of recent writes when the same rotation was just written under a parent turned the same way (many
            // objects turning in step), or worked out as they always are.
            var parentRotation = _parent.Rotation;
            var turn = SceneObject.World.RotationWrites.Find(parentRotation, value);
            _localRotation = turn.Local;
            MarkDirty();
            // What EnsureRotation would work out next: the parent's rotation read above holds until it changes,
            // and that change marks this one again.
            _worldRotation = turn.World;
            _rotationDirty = false;
            _parent._childrenQuiet = false;
        }
    }

    /// <summary>
    /// Whether setting <see cref="Rotation"/> to <paramref name="worldRotation"/> would store the local rotation
    /// this transform holds now, bit for bit: a write that would change nothing but mark it (and everything
    /// below it) moved.
    /// </summary>
    public bool HoldsRotation(Quaternion worldRotation)
    {
        var local = Quaternion.Normalize(_parent is null ? worldRotation : Quaternion.Inverse(_parent.Rotation) * worldRotation);
        return Bits.Same(local, _localRotation);
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>World scale as the product of local scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathEx.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Row-vector matrix from local to world space.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            // Kept until the transform (or one above it) changes: setting a child's world position asks for
            // its parent's inverse every time, and inverting is the costly part.
            if (!_worldToLocalValid)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _worldToLocalValid = true;
            }
            return _worldToLocal;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// As <see cref="SetLocalPositionAndRotation"/>, but a write of the position and rotation it holds already, bit
    /// for bit, is left out: nothing changes, so nothing is marked moved and the version stays.
    /// </summary>
    internal void SetLocalPoseUnlessHeld(Vector3 position, Quaternion rotation)
    {
        var stored = Quaternion.Normalize(rotation);
        bool turned = !Bits.Same(stored, _localRotation);
        if (!turned && Bits.Same(position, _localPosition)) return;
        _localPosition = position;
        _localRotation = stored;
        MarkDirty(turned);
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false)
        => Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees, about local axes (default) or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathEx.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Turns by <paramref name="degrees"/> about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Points +Z at <paramref name="worldTarget"/>, keeping +Y close to <paramref name="worldUp"/> (default world up).</summary>
    public void LookAt(Vector3 worldTarget, Vector3? worldUp = null)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathEx.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of its scene).
    /// With <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local values
    /// are kept and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
        }
        if (parent is not null && parent.World != World)
            throw new InvalidOperationException($"Cannot parent '{Name}' under '{parent.Name}' of another world.");

        // A move made inside another (by a component switched on or off by it) or cut short by an exception
        // leaves the ordered list to be built again; see World.OnMoved.
        var move = World.BeginMove();
        bool moved = false;
        try
        {
            Vector3 pos = default, scale = default;
            Quaternion rot = default;
            if (worldPositionStays)
            {
                pos = Position;
                rot = Rotation;
                scale = LossyScale;
            }

            SceneObject.DetachFromHierarchy();
            _parent = parent;
            if (parent is not null)
            {
                parent.ChildList.Add(this);
                parent._childrenQuiet = false;
                if (_watched) parent.Watch();
            }
            SceneObject.AttachToHierarchy(parent?.SceneObject.Scene ?? SceneObject.Scene);

            if (worldPositionStays)
            {
                var parentScale = parent?.LossyScale ?? Vector3.One;
                _localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
                MarkDirty();
                Rotation = rot;
                Position = pos;
            }
            else
            {
                MarkDirty();
            }
            moved = true;
        }
        finally
        {
            World.OnMoved(SceneObject, move, moved);
        }
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex()
    {
        var list = SiblingList();
        return list.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList();
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        World.OnHierarchyChanged(SceneObject);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private List<Transform> SiblingList() => _parent?.ChildList ?? SceneObject.Scene.RootList;

    /// <summary>Finds a descendant by a slash-separated path of names ("Seat/Point"); null if absent.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.ChildList)
            {
                if (c.IsAlive && c.SceneObject.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var p = this; p is not null; p = p._parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    internal void SetParentInternal(Transform? parent) => _parent = parent;

    /// <summary>
    /// Marks what a change makes stale: this transform's matrix always; its world rotation when it
    /// <paramref name="turned"/>; its world position when it <paramref name="moved"/>. Below it, every matrix and
    /// world position, and the world rotations when it turned: a world rotation is made of the rotations up the
    /// chain alone, so a move or a scale leaves every rotation below as it was.
    /// </summary>
    private void MarkDirty(bool turned = true, bool moved = true)
    {
        _version++;
        _listener?.TransformChanged(this);
        // A dirty transform has dirty descendants already (reading a child cleans its ancestors first). Each
        // flag keeps that on its own: reading a rotation cleans the rotations above it; a position or a matrix,
        // the matrices; and a dirty matrix leaves the positions below it dirty too.
        if (_worldDirty && _rotationDirty && _positionDirty)
        {
            if (!_childrenQuiet) BumpWatchedBelow();
            return;
        }
        _worldDirty = true;
        if (turned) _rotationDirty = true;
        if (moved) _positionDirty = true;
        // Children not read since they last changed, and whose versions no one asks for, need nothing: a model's
        // parts under an object moved every frame are then not visited at all. Reading one of them, asking for
        // its version or adding a child ends that (_childrenQuiet is cleared).
        if (_childrenQuiet) return;
        bool quiet = true;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!(child._worldDirty && child._rotationDirty && child._positionDirty)) child.MarkDirty(turned, moved: true);
            else if (child._watched)
            {
                child._version++;
                child._listener?.TransformChanged(child);
                child.BumpWatchedBelow();
            }
            quiet &= child._worldDirty && child._rotationDirty && child._positionDirty && !child._watched;
        }
        _childrenQuiet = quiet;
    }

    /// <summary>Bumps the watched versions below a transform whose descendants are all dirty already.</summary>
    private void BumpWatchedBelow()
    {
        bool quiet = true;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child._watched) continue;
            quiet = false;
            child._version++;
            child._listener?.TransformChanged(child);
            child.BumpWatchedBelow();
        }
        _childrenQuiet = quiet;
    }

    /// <summary>The local rotation a world-rotation write stores, and the world rotation it then reads back as.</summary>
    internal readonly record struct Turn(Quaternion Local, Quaternion World);

    /// <summary>
    /// A world's last few world-rotation writes under a parent, by the parent's rotation and the rotation asked
    /// for. What such a write stores and what it then reads back as are pure functions of those two inputs' bits,
    /// so a remembered answer is the one working them out would give; objects turning in step (a level's
    /// spinning snacks all sit at the same rotation, under unturned parents) work them out once a frame for the
    /// lot. One table per world: worlds stepped on different threads never share an entry.
    /// </summary>
    internal sealed class RotationWrites
    {
        private const int Size = 8;

        private struct Entry
        {
            public Quaternion Parent, Asked;
            public Turn Turn;
            public bool Used;
        }

        private readonly Entry[] _entries = new Entry[Size];
        private int _next;
        private int _last;

        public Turn Find(Quaternion parent, Quaternion asked)
        {
            var entries = _entries;
            // Objects in step ask for the same answer one after another: the last one found first.
            ref var last = ref entries[_last];
            if (last.Used && Bits.Same(last.Asked, asked) && Bits.Same(last.Parent, parent)) return last.Turn;
            for (int i = 0; i < entries.Length; i++)
            {
                ref var e = ref entries[i];
                if (e.Used && Bits.Same(e.Asked, asked) && Bits.Same(e.Parent, parent))
                {
                    _last = i;
                    return e.Turn;
                }
            }
            // As the local rotation's setter stores it, and as EnsureRotation reads it back.
            var local = Quaternion.Normalize(Quaternion.Inverse(parent) * asked);
            var turn = new Turn(local, Quaternion.Normalize(parent * local));
            entries[_next] = new Entry { Parent = parent, Asked = asked, Turn = turn, Used = true };
            _last = _next;
            _next = (_next + 1) % Size;
            return turn;
        }
    }

    private void EnsureRotation()
    {
        if (!_rotationDirty) return;
        if (_parent is null) _worldRotation = _localRotation;
        else
        {
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _parent._childrenQuiet = false;
        }
        _rotationDirty = false;
    }

    private void EnsurePosition()
    {
        if (!_positionDirty) return;
        if (!_worldDirty)
        {
            _worldPosition = _localToWorld.Translation;
            _positionDirty = false;
            return;
        }
        var q = _localRotation;
        if (!(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)))
        {
            EnsureWorld();
            return;
        }
        // The world position is the last row of the world matrix, and a matrix product's rows are each made
        // from the same row of the left side alone. The last row of scale * rotation * translation is the local
        // position plus zero (the rotation's last row is 0, 0, 0, 1, so a finite rotation and any scale add only
        // zeros to it, and a negative zero comes out positive); the world matrix's last row is that row times
        // the parent's matrix, worked out here by the same product.
        var row = new Vector3(_localPosition.X + 0f, _localPosition.Y + 0f, _localPosition.Z + 0f);
        if (_parent is null) _worldPosition = row;
        else
        {
            _worldPosition = (Matrix4x4.CreateTranslation(row) * _parent.LocalToWorldMatrix).Translation;
            _parent._childrenQuiet = false;
        }
        _positionDirty = false;
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null) _localToWorld = local;
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _parent._childrenQuiet = false;
        }
        _worldPosition = _localToWorld.Translation;
        _positionDirty = false;
        EnsureRotation();
        _worldDirty = false;
        _worldToLocalValid = false;
    }
}

/// <summary>Told of the changes of a transform's <see cref="Transform.Version"/> (see <see cref="Transform.Listener"/>).</summary>
internal interface ITransformListener
{
    /// <summary>
    /// <paramref name="transform"/>'s version was just bumped. Called in the middle of marking the hierarchy:
    /// note it, and read or change no transform here.
    /// </summary>
    void TransformChanged(Transform transform);
}
