using System.Numerics;
using Novaro.Engine.Diagnostics;

namespace Novaro.Engine.Scene;

/// <summary>
/// Placement of a <see cref="Scene.SceneObject"/>: local position, rotation and scale relative to the
/// parent object, and the world placement derived from them. Every object has exactly one transform, made
/// with it; the hierarchy itself (parent, children, sibling order) lives on <see cref="Scene.SceneObject"/>.
/// </summary>
/// <remarks>
/// Matrices follow System.Numerics' row-vector convention: a point maps to the world as
/// <c>Vector3.Transform(p, LocalToWorld)</c>, and <c>LocalToWorld = local * parent.LocalToWorld</c>.
/// World values are computed from the chain of parents on each read. <see cref="LossyScale"/> multiplies the
/// local scales and so ignores the skew that a rotated, non-uniformly scaled parent introduces. A type
/// derived from <see cref="Transform"/> can replace an object's plain transform through <c>AddComponent</c>.
/// </remarks>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // Every write of the three local values above drops the cached matrix (a canvas rebuild reads it); a write that
    // changes a value is reported to the subtree-change listeners above (see ISubtreeChangeListener).
    private Matrix4x4 _localMatrix;
    private bool _localMatrixValid;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            ThreadSafety.EnsureMainThread();
            var changed = _localPosition != value;
            _localPosition = value;
            _localMatrixValid = false;
            if (changed)
                NotifySubtreeChanged();
            OnLocalPositionChanged();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            ThreadSafety.EnsureMainThread();
            var normalized = Quaternion.Normalize(value);
            var changed = _localRotation != normalized;
            _localRotation = normalized;
            _localMatrixValid = false;
            if (changed)
                NotifySubtreeChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            ThreadSafety.EnsureMainThread();
            var changed = _localScale != value;
            _localScale = value;
            _localMatrixValid = false;
            if (changed)
                NotifySubtreeChanged();
        }
    }

    /// <summary>The parent object's transform, or null for a root.</summary>
    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Maps local points of this object to parent space.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (!_localMatrixValid)
            {
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
                _localMatrixValid = true;
            }
            return _localMatrix;
        }
    }

    /// <summary>Maps local points of this object to world space.</summary>
    public Matrix4x4 LocalToWorld => Parent is { } p ? LocalMatrix * p.LocalToWorld : LocalMatrix;

    /// <summary>Maps world points to this object's local space. Throws when a zero scale in the chain makes the placement singular.</summary>
    public Matrix4x4 WorldToLocal =>
        Matrix4x4.Invert(LocalToWorld, out var inverse)
            ? inverse
            : throw new InvalidOperationException($"the placement of '{Name}' has a zero scale and cannot be inverted");

    public Vector3 Position
    {
        get => Parent is { } p ? Vector3.Transform(_localPosition, p.LocalToWorld) : _localPosition;
        set => LocalPosition = Parent is { } p ? Vector3.Transform(value, p.WorldToLocal) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? Quaternion.Normalize(p.Rotation * _localRotation) : _localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    /// <summary>World scale as the product of local scales (see remarks on skew).</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * _localScale : _localScale;

    /// <summary>Maps a local point to world space.</summary>
    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    /// <summary>Maps a world point to this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    /// <summary>Rotates a local direction into world space (scale and position do not apply).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Called after <see cref="LocalPosition"/> (or <see cref="Position"/>) was set; derived transforms keep their own values in step.</summary>
    protected virtual void OnLocalPositionChanged()
    {
    }

    /// <summary>Called after the object moved to another parent (the local values are already final).</summary>
    protected internal virtual void OnParentChanged()
    {
    }

    /// <summary>Called after a child was added, removed, reordered, activated or deactivated.</summary>
    protected internal virtual void OnChildrenChanged()
    {
    }

    /// <summary>Sets the position without <see cref="OnLocalPositionChanged"/>, for derived transforms that compute it.</summary>
    protected void SetLocalPositionSilently(Vector3 value)
    {
        var changed = _localPosition != value;
        _localPosition = value;
        _localMatrixValid = false;
        if (changed)
            NotifySubtreeChanged();
    }

    /// <summary>Sets the local values so that the world placement becomes the given one under the current parent.</summary>
    internal void SetWorldPlacement(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Position = position;
        Rotation = rotation;
        var parentScale = Parent?.LossyScale ?? Vector3.One;
        _localScale = new Vector3(
            SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        _localMatrixValid = false;
        NotifySubtreeChanged();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        _localMatrixValid = false;
        NotifySubtreeChanged();
        OnLocalPositionChanged();
    }

    private static float SafeDivide(float a, float b) => b == 0 ? a : a / b;
}
