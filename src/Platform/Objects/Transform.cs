using System.Numerics;

namespace Portcullis.Platform;

/// <summary>
/// Position, rotation and scale of one object, local to its parent. World values are derived on demand;
/// the hierarchy is shallow in every room, so caching would cost more in invalidation than it saves.
/// Euler angles are kept as set (z is the only one the rooms turn), the quaternion is derived from them.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localEuler;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? Parent { get; private set; }
    public ReadOnlyItems<Transform> Children => new(children);
    public int ChildCount => children.Count;

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set => localEuler = value;
    }

    public Quaternion LocalRotation
    {
        get => Angles.ToQuaternion(localEuler);
        set => localEuler = Angles.FromQuaternion(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees. In 2D only z changes, so the parent's z is simply added.</summary>
    public Vector3 EulerAngles
    {
        get
        {
            if (Parent is null) return Angles.Normalize(localEuler);
            var p = Parent.EulerAngles;
            if (p.X == 0 && p.Y == 0 && localEuler.X == 0 && localEuler.Y == 0)
                return Angles.Normalize(new Vector3(0, 0, p.Z + localEuler.Z));
            return Angles.Normalize(Angles.FromQuaternion(Rotation));
        }
        set
        {
            if (Parent is null) { localEuler = value; return; }
            var p = Parent.EulerAngles;
            if (p.X == 0 && p.Y == 0 && value.X == 0 && value.Y == 0)
                localEuler = new Vector3(0, 0, value.Z - p.Z);
            else
                Rotation = Angles.ToQuaternion(value);
        }
    }

    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        return Position + Vector3.Transform(scaled, Rotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var rel = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(s.X == 0 ? 0 : rel.X / s.X, s.Y == 0 ? 0 : rel.Y / s.Y, s.Z == 0 ? 0 : rel.Z / s.Z);
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDelta) => LocalEulerAngles += eulerDelta;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent '{gameObject.name}' under its own child");
        var pos = Position;
        var euler = EulerAngles;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            EulerAngles = euler;
        }
        gameObject.OnParentChanged();
    }

    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null) return null;
            Transform? next = null;
            foreach (var c in current.children)
                if (c.gameObject.name == part && !c.gameObject.IsDestroyed) { next = c; break; }
            current = next;
        }
        return current;
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>The path from the root, as scene files and play scripts address objects.</summary>
    public string Path => Parent is null ? gameObject.name : Parent.Path + "/" + gameObject.name;

    internal void DetachChild(Transform child) => children.Remove(child);
}

/// <summary>Euler angle helpers, in degrees, applied z first, then x, then y.</summary>
public static class Angles
{
    const float Deg = MathF.PI / 180f;

    public static Quaternion ToQuaternion(Vector3 e)
    {
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Z * Deg);
        if (e.X == 0 && e.Y == 0) return qz;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, e.X * Deg);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, e.Y * Deg);
        return qy * qx * qz;
    }

    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // pure z rotations are by far the common case in the rooms: keep them exact
        if (MathF.Abs(q.X) < 1e-7f && MathF.Abs(q.Y) < 1e-7f)
            return new Vector3(0, 0, Normalize(2f * MathF.Atan2(q.Z, q.W) / Deg));
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        sinX = Math.Clamp(sinX, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return Normalize(new Vector3(x / Deg, y / Deg, z / Deg));
    }

    public static float Normalize(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        if (d >= 360f) d -= 360f;
        return d;
    }

    public static Vector3 Normalize(Vector3 e) => new(Normalize(e.X), Normalize(e.Y), Normalize(e.Z));

    /// <summary>Shortest signed difference b - a in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        var d = Normalize(b - a);
        return d > 180f ? d - 360f : d;
    }
}
