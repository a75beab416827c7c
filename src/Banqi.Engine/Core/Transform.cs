using System.Numerics;

namespace Banqi.Engine;

/// <summary>
/// Position, Euler rotation (degrees) and scale of an object, relative to its parent.
/// Rotation is kept as Euler angles so that a tween towards 1200 degrees really spins.
/// </summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Vector3 LocalPosition { get; set; }
    /// <summary>Local Euler angles in degrees, applied z first, then x, then y.</summary>
    public Vector3 LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => _parent;
    public IReadOnlyList<Transform> Children => _children;

    public void SetParent(Transform? parent, bool keepWorldPosition = false)
    {
        var world = Position;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition) Position = world;
    }

    public static Quaternion EulerToQuaternion(Vector3 euler)
    {
        const float d = MathF.PI / 180f;
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * d);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * d);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * d);
        // z is applied first, then x, then y.
        return qy * qx * qz;
    }

    public Quaternion WorldRotationQuaternion =>
        _parent is null ? EulerToQuaternion(LocalRotation) : _parent.WorldRotationQuaternion * EulerToQuaternion(LocalRotation);

    /// <summary>Euler rotation; for an object without a rotated parent this is the world rotation.</summary>
    public Vector3 Rotation
    {
        get => LocalRotation;
        set => LocalRotation = value;
    }

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, WorldRotationQuaternion);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var rel = Vector3.Transform(world - Position, Quaternion.Inverse(WorldRotationQuaternion));
        var s = LossyScale;
        return new Vector3(rel.X / s.X, rel.Y / s.Y, rel.Z / s.Z);
    }

    /// <summary>World matrix in System.Numerics' row-vector convention (scale, rotate, translate).</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(WorldRotationQuaternion) *
        Matrix4x4.CreateTranslation(Position);
}
