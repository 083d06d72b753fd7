using System.Numerics;
using System.Runtime.CompilerServices;

namespace TapRally.Engine;

/// <summary>
/// An object's placement: local position, rotation and scale relative to its parent, and the
/// world values derived from them. Left-handed, y up, z forward; Euler angles in degrees applied
/// z, then x, then y.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _local = Matrix4x4.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _worldPosition;
    private Stale _stale;

    /// <summary>
    /// Which derived values wait for a refresh. Each is refreshed on its own, only when read, so a
    /// reader of the rotation alone builds no matrix, a reader of the position alone works out
    /// only the matrix's last row, a child whose own values did not change keeps its local matrix
    /// when its parent moves, the inverse is built only when needed, and a move or a scale leaves
    /// the world rotations of the object and its descendants as they are (they depend on
    /// rotations alone).
    /// </summary>
    [Flags]
    private enum Stale : byte
    {
        None = 0,
        LocalMatrix = 1,
        WorldMatrix = 2,
        WorldRotation = 4,
        Inverse = 8,
        WorldPosition = 16,

        /// <summary>What a move or a scale of the object or of an ancestor makes stale.</summary>
        Placement = WorldMatrix | WorldPosition | Inverse,

        /// <summary>What a turn of the object or of an ancestor, or a new parent, makes stale.</summary>
        World = Placement | WorldRotation,
    }

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            _stale |= Stale.LocalMatrix;
            MarkDirty(Stale.Placement);
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // An all-zero value has no direction to normalise: it reads as no turn.
            _localRotation = value == default ? Quaternion.Identity : Quaternion.Normalize(value);
            _stale |= Stale.LocalMatrix;
            MarkDirty(Stale.World);
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _stale |= Stale.LocalMatrix;
            MarkDirty(Stale.Placement);
        }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if ((_stale & Stale.WorldPosition) != 0)
            {
                RefreshPosition();
            }

            return _worldPosition;
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            LocalPosition = Vector3.Transform(value, Parent.WorldToLocal);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if ((_stale & Stale.WorldRotation) != 0)
            {
                RefreshRotation();
            }

            return _worldRotation;
        }

        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                scale *= p._localScale;
            }

            return scale;
        }
    }

    /// <summary>Matrix from this transform's space to world space (System.Numerics row-vector convention).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            RefreshMatrix();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if ((_stale & Stale.Inverse) != 0)
            {
                Matrix4x4.Invert(LocalToWorld, out _worldToLocal);
                _stale &= ~Stale.Inverse;
            }

            return _worldToLocal;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Engine.Rotation.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Engine.Rotation.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>The up direction; setting it applies the shortest rotation from world up to the value.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Engine.Rotation.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Sets the parent, keeping the world placement (<paramref name="worldPositionStays"/>) or the local values.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        else
        {
            MarkDirty(Stale.World);
        }

        OnParentSet(worldPositionStays);
        World.OnParentChanged(this);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>The direct child named <paramref name="name"/>, or a path of child names split by '/'.</summary>
    public Transform? Find(string name)
    {
        var current = this;
        foreach (var part in name.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? 0;

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A point from this transform's space to world space.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>A direction rotated into world space (not scaled).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector into world space, rotated and scaled but not moved.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    /// <summary>Rotates by Euler angles in degrees, about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToWorld = false)
    {
        var delta = Engine.Rotation.Euler(eulerDegrees);
        if (relativeToWorld)
        {
            Rotation = delta * Rotation;
        }
        else
        {
            LocalRotation = _localRotation * delta;
        }
    }

    /// <summary>Rotates by <paramref name="degrees"/> about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Engine.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void Translate(Vector3 offset, bool relativeToWorld = false) =>
        Position += relativeToWorld ? offset : TransformDirection(offset);

    /// <summary>Turns the forward axis toward <paramref name="worldPosition"/>.</summary>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Engine.Rotation.LookRotation(direction, worldUp);
        }
    }

    /// <summary>Called by <see cref="SetParent"/> once the new parent is in place, before the world hears of it.</summary>
    private protected virtual void OnParentSet(bool worldPositionStays)
    {
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty(Stale stale)
    {
        // A transform on which all of these are stale has them stale on all its descendants too
        // (a refresh of the matrix, the position or the rotation refreshes the parent's matrix or
        // rotation first, and the inverse is stale whenever the matrix is), so the walk stops
        // there. The check comes before the call, so a change to a transform already stale costs
        // no walk at all.
        if ((_stale & stale) != stale)
        {
            MarkSubtree(stale);
        }
    }

    private void MarkSubtree(Stale stale)
    {
        _stale |= stale;
        var children = _children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if ((child._stale & stale) != stale)
            {
                child.MarkSubtree(stale);
            }
        }
    }

    private void RefreshMatrix()
    {
        if ((_stale & Stale.WorldMatrix) == 0)
        {
            return;
        }

        if ((_stale & Stale.LocalMatrix) != 0)
        {
            ComposeLocal(_localScale, _localRotation, _localPosition, ref _local);
            _stale &= ~Stale.LocalMatrix;
        }

        var parent = Parent;
        if (parent is null)
        {
            _localToWorld = _local;
        }
        else
        {
            parent.RefreshMatrix();
            Multiply(_local, parent._localToWorld, ref _localToWorld);
        }

        _worldPosition = _localToWorld.Translation;
        _stale &= ~(Stale.WorldMatrix | Stale.WorldPosition);
    }

    /// <summary>
    /// The world position alone: the last row of the world matrix, which is the local matrix's
    /// last row times the parent's world matrix (a quarter of the product, and no local matrix).
    /// </summary>
    private void RefreshPosition()
    {
        Vector4 row;
        if ((_stale & Stale.LocalMatrix) == 0)
        {
            row = _local.W;
        }
        else if (HasPlainLastRow())
        {
            // NOTE: adding +0f turns −0 into +0, as the local matrix's products do.
            row = new Vector4(_localPosition + Vector3.Zero, 1f);
        }
        else
        {
            RefreshMatrix();
            return;
        }

        var parent = Parent;
        if (parent is not null)
        {
            parent.RefreshMatrix();
            row = Vector4.Transform(row, parent._localToWorld);
        }

        _worldPosition = new Vector3(row.X, row.Y, row.Z);
        _stale &= ~Stale.WorldPosition;
    }

    /// <summary>
    /// The local matrix's last row is the position plus +0f, with 1 at its end, whenever the
    /// position is finite and the rotation matrix is: the rotation is always normalised, so its
    /// parts lie in [−1, 1] unless they are NaN. (The scale never reaches that row.)
    /// </summary>
    private bool HasPlainLastRow()
    {
        var q = _localRotation;
        var p = _localPosition;

        // NaN anywhere makes the sum NaN; a sum that overflows only sends the rare huge position
        // through the whole matrix.
        return float.IsFinite(q.X + q.Y + q.Z + q.W + p.X + p.Y + p.Z);
    }

    /// <summary>
    /// <paramref name="left"/> × <paramref name="right"/> into <paramref name="result"/>, row by
    /// row: each row of a product is that row of the left matrix transformed by the right one,
    /// with the bits of the matrix product, and the position alone takes the last row the same
    /// way. Written into place, as copies of whole matrices cost as much as the arithmetic.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Multiply(in Matrix4x4 left, in Matrix4x4 right, ref Matrix4x4 result)
    {
        result.X = Vector4.Transform(left.X, right);
        result.Y = Vector4.Transform(left.Y, right);
        result.Z = Vector4.Transform(left.Z, right);
        result.W = Vector4.Transform(left.W, right);
    }

    /// <summary>
    /// The local matrix, scale × rotation × translation, with the bits of those two matrix
    /// products but without their 128 multiply-adds: the rotation matrix's first three rows
    /// scaled, and the position as the last row.
    /// </summary>
    /// <remarks>
    /// Each entry of the products is one of these single products (or the position itself) plus
    /// terms that are exact zeros, so for finite values it has the same bits, but for the sign of
    /// zero: the products' last zero term is +0, which turns a −0 entry into +0, as adding +0f
    /// does here. With anything infinite or NaN the zero terms are not zeros (0 × ∞ is NaN), so
    /// such values take the products themselves.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void ComposeLocal(Vector3 scale, Quaternion rotation, Vector3 position, ref Matrix4x4 m)
    {
        m = Matrix4x4.CreateFromQuaternion(rotation);
        m.X = (m.X * scale.X) + Vector4.Zero;
        m.Y = (m.Y * scale.Y) + Vector4.Zero;
        m.Z = (m.Z * scale.Z) + Vector4.Zero;
        m.W = new Vector4(position + Vector3.Zero, 1f);

        // One non-finite entry makes the sum non-finite, and a non-finite x less itself is NaN,
        // never zero (an overflowing sum of finite entries only sends a few more values down the
        // exact path).
        var sum = m.X + m.Y + m.Z + m.W;
        if (sum - sum != Vector4.Zero)
        {
            ComposeByProducts(scale, rotation, position, ref m);
        }
    }

    private static void ComposeByProducts(Vector3 scale, Quaternion rotation, Vector3 position, ref Matrix4x4 m) =>
        m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    private void RefreshRotation()
    {
        _worldRotation = Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        _stale &= ~Stale.WorldRotation;
    }
}
