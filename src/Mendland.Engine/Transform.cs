using System.Numerics;

namespace Mendland.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are computed
/// through the parents when first read after a change and kept until the next: a write to a local
/// pose or a parent link marks the whole subtree below it stale and bumps each stale transform's
/// <see cref="WorldVersion"/>, so a reader that remembers the version can tell an unmoved object
/// without reading its pose. Coordinates are left-handed: x right, y up, z forward.
/// Euler angles are in degrees, applied in the order z, then x, then y (q = qy · qx · qz), and are
/// reported in [0, 360). Of the equivalent triples of a rotation, the one with x within [−90, 90]
/// is reported (so x reads within [0, 90] or [270, 360), and an x written beyond that comes back as
/// 180 − x with y and z turned by 180); looking straight up or down, z reads 0. Angles written are
/// taken as they are (−90 and 270 give the same rotation, which reads 270).
/// </summary>
public sealed partial class Transform
{
    private readonly SceneObject _owner;
    private readonly List<Transform> _children = [];
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world pose as last computed, valid while _stale is false. A stale transform's subtree is
    // stale too, so marking can stop at a transform that is stale already.
    private bool _stale = true;
    private Matrix4x4 _worldMatrix;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    private int _worldVersion;

    internal Transform(SceneObject owner)
    {
        _owner = owner;
    }

    /// <summary>The scene object this transform belongs to.</summary>
    public SceneObject SceneObject => _owner;

    /// <summary>The parent transform, or null for a root of the scene.</summary>
    public Transform? Parent => Live()._parent;

    /// <summary>Number of direct children.</summary>
    public int ChildCount => Live()._children.Count;

    /// <summary>The direct child at <paramref name="index"/>, in the order the children were attached.</summary>
    public Transform GetChild(int index) => Live()._children[index];

    internal List<Transform> ChildList => _children;

    /// <summary>The parent object's serial, 0 at the root.</summary>
    internal long ParentSerial => _parent?.SceneObject.Serial ?? 0;

    /// <summary>
    /// Raised after this transform's own pose was written (not a parent's). The physics layer uses it
    /// to move a body to where code put its object.
    /// </summary>
    internal Action<Transform>? PoseWritten { get; set; }

    /// <summary>Counts every write to this transform's local pose or parent link.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Changes whenever the world pose may have changed: a write to this transform or to any of its
    /// parents. Two equal readings mean an equal world pose in between. Reading it brings the
    /// world pose up to date, so that the next write above is sure to reach it.
    /// </summary>
    public int WorldVersion
    {
        get
        {
            Live().UpdateWorld();
            return _worldVersion;
        }
    }

    /// <summary>Position relative to the parent, in the parent's units (world units without a parent).</summary>
    public Vector3 LocalPosition
    {
        get => Live()._localPosition;
        set
        {
            Live()._localPosition = value;
            Written();
        }
    }

    /// <summary>Rotation relative to the parent; a written value is normalised first.</summary>
    public Quaternion LocalRotation
    {
        get => Live()._localRotation;
        set
        {
            Live()._localRotation = Quaternion.Normalize(value);
            Written();
        }
    }

    /// <summary>Scale along the object's own axes, relative to the parent; (1, 1, 1) leaves the size as it is.</summary>
    public Vector3 LocalScale
    {
        get => Live()._localScale;
        set
        {
            Live()._localScale = value;
            Written();
        }
    }

    /// <summary>World position, through every parent's position, rotation and scale.</summary>
    public Vector3 Position
    {
        get
        {
            Live().UpdateWorld();
            return _worldPosition;
        }
        set
        {
            Live();
            if (_parent is null)
            {
                _localPosition = value;
            }
            else
            {
                Matrix4x4.Invert(_parent.WorldMatrix, out var inverse);
                _localPosition = Vector3.Transform(value, inverse);
            }

            Written();
        }
    }

    /// <summary>World rotation: the parents' rotations applied after the local one.</summary>
    public Quaternion Rotation
    {
        get
        {
            Live().UpdateWorld();
            return _worldRotation;
        }
        set
        {
            Live();
            _localRotation = _parent is null
                ? Quaternion.Normalize(value)
                : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
            Written();
        }
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            Live().UpdateWorld();
            return _lossyScale;
        }
    }

    /// <summary>Local Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(LocalRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The object's forward axis (+z) in world space, a unit vector.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Axis.Forward, Rotation));

    /// <summary>The object's right axis (+x) in world space, a unit vector.</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.Transform(Axis.Right, Rotation));

    /// <summary>The object's up axis (+y) in world space, a unit vector.</summary>
    public Vector3 Up => Vector3.Normalize(Vector3.Transform(Axis.Up, Rotation));

    /// <summary>
    /// Local-to-world matrix in System.Numerics' row-vector convention (scale, then rotation, then
    /// translation, then the parent's).
    /// </summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            Live().UpdateWorld();
            return _worldMatrix;
        }
    }

    /// <summary>Sets world position and rotation in one write.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Live();
        if (_parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            Matrix4x4.Invert(_parent.WorldMatrix, out var inverse);
            _localPosition = Vector3.Transform(position, inverse);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * rotation);
        }

        Written();
    }

    /// <summary>
    /// Attaches this transform to <paramref name="parent"/> (null makes it a root). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were;
    /// without it the local values stay and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        Live();
        if (parent == _parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{_owner.Name}' cannot become a child of its own descendant.");
            }
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        // Stale from here on: whatever reads the pose while the new parent is taken in (the
        // activation calls below) sees it through the new parent.
        MarkStale();

        if (keepWorldPose)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
                _localPosition = Vector3.Transform(worldPosition, inverse);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var parentScale = parent.LossyScale;
                _localScale = new Vector3(
                    SafeDivide(worldScale.X, parentScale.X),
                    SafeDivide(worldScale.Y, parentScale.Y),
                    SafeDivide(worldScale.Z, parentScale.Z));
            }
        }

        _owner.ParentChanged();
        Written();
    }

    /// <summary>
    /// Turns the object so that its forward axis points at <paramref name="point"/> with
    /// <paramref name="worldUp"/> as the up hint. When the point is the object's own position, or
    /// lies straight above or below it, there is no usable direction and the rotation stays.
    /// </summary>
    public void LookAt(Vector3 point, Vector3 worldUp)
    {
        var direction = point - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        var forward = Vector3.Normalize(direction);
        var right = Vector3.Cross(Vector3.Normalize(worldUp), forward);
        if (right.LengthSquared() < 1e-12f)
        {
            return;
        }

        right = Vector3.Normalize(right);
        var up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            up.X, up.Y, up.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        Rotation = Quaternion.CreateFromRotationMatrix(basis);
    }

    /// <summary>
    /// Rotates the object by <paramref name="degrees"/> about the world-space <paramref name="axis"/>
    /// through <paramref name="point"/>: both its position and its rotation turn.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));
        var position = point + Vector3.Transform(Position - point, turn);
        SetPositionAndRotation(position, turn * Rotation);
    }

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in Live()._children)
        {
            if (child._owner.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private Transform Live()
    {
        if (_owner.IsDestroyed)
        {
            throw MissingObjectException.For(_owner.Name);
        }

        return this;
    }

    private void Written()
    {
        Version++;
        MarkStale();
        PoseWritten?.Invoke(this);
    }

    private void MarkStale()
    {
        _worldVersion++;
        if (_stale)
        {
            return;
        }

        _stale = true;
        foreach (var child in _children)
        {
            child.MarkStale();
        }
    }

    // The world pose through the parents: the local matrix is scale, then rotation, then
    // translation, followed by the parent's matrix.
    private void UpdateWorld()
    {
        if (!_stale)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale)
            * Matrix4x4.CreateFromQuaternion(_localRotation)
            * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _worldMatrix = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parent = _parent;
            parent.UpdateWorld();
            _worldMatrix = local * parent._worldMatrix;
            _worldPosition = Vector3.Transform(_localPosition, parent._worldMatrix);
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
            _lossyScale = parent._lossyScale * _localScale;
        }

        _stale = false;
    }
}
