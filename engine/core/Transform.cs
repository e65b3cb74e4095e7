using System.Numerics;
using System.Runtime.CompilerServices;

namespace Windlark.Engine;

/// <summary>Position, rotation and scale of a game object, relative to its parent.</summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world matrix and rotation as last worked out, until this transform or one above it changes. A change marks
    // the transform and everything below it; one already marked has everything below it marked too, so marking stops
    // there. Reading works the value out again from the parent's, so it is the very value a fresh walk would give.
    private Matrix4x4 _localToWorld;
    private Quaternion _rotation;
    private bool _matrixStale = true;
    private bool _rotationStale = true;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => _parent is null ? GameObject.Scene.RootIndex(GameObject) : _parent._children.IndexOf(this);

    /// <summary>Marks the world values of this transform and of all below it to be worked out again.</summary>
    private void Changed()
    {
        if (_matrixStale && _rotationStale) return;
        _matrixStale = true;
        _rotationStale = true;
        for (int i = 0; i < _children.Count; i++) _children[i].Changed();
    }

    public void SetAsLastSibling()
    {
        if (_parent is null) return;
        _parent.RemoveChild(this);
        _parent._children.Add(this);
    }

    // By reference: List.Remove would go through the type's default comparer, which the runtime makes by reflection on
    // its first use, the first reparenting of a run (a ragdoll's limbs at the first landing).
    private void RemoveChild(Transform child)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (!ReferenceEquals(_children[i], child)) continue;
            _children.RemoveAt(i);
            return;
        }
    }

    public Transform? Find(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
        }
        return null;
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        if (_parent is not null) _parent.RemoveChild(this);
        else GameObject.Scene.RemoveRoot(GameObject);

        _parent = parent;
        Changed();
        if (parent is not null)
        {
            parent._children.Add(this);
            SetSceneRecursive(parent.GameObject.Scene);
        }
        else
        {
            GameObject.Scene.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        GameObject.RefreshHierarchyActive();
        OnTransformParentChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    internal void DetachForDestroy()
    {
        if (_parent is not null) _parent.RemoveChild(this);
        else GameObject.Scene.RemoveRoot(GameObject);
        _parent = null;
        Changed();
    }

    internal IReadOnlyList<Transform> Children => _children;

    /// <summary>Hook for subclasses (rect transforms) that depend on their parent.</summary>
    protected virtual void OnTransformParentChanged() { }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics: v' = v * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        // Compiled optimised at once, as the physics step's loops are: every renderer's draw and every world position
        // read walks it, hundreds of times a frame, and its ahead-of-time code (the framework's matrix products not
        // inlined) is much slower than optimised code until tiered compilation replaces it, late in the first attempt.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (!_matrixStale) return _localToWorld;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
            _matrixStale = false;
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorldMatrix);
        set => LocalPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get
        {
            if (!_rotationStale) return _rotation;
            _rotation = _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
            _rotationStale = false;
            return _rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, worldUp);
    }
}
