using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// An object's world position, rotation and scale, composed once per step in one walk up the
/// hierarchy (no trigonometry where nothing is turned). The same sums as Transform's.
/// </summary>
internal readonly struct Pose(Vector3 position, float rotation, Vector3 scale)
{
    public static readonly Pose Identity = new(Vector3.Zero, 0f, Vector3.One);

    public readonly Vector3 position = position;
    public readonly float rotation = rotation;
    public readonly Vector3 scale = scale;

    public static Pose Of(Transform t)
    {
        var p = t.Parent;
        return p == null ? new Pose(t.LocalPosition, t.LocalRotation, t.LocalScale) : Of(p).Child(t);
    }

    /// <summary>The pose of a child whose parent has this pose.</summary>
    public Pose Child(Transform child) =>
        new(Point(child.LocalPosition), rotation + child.LocalRotation, scale * child.LocalScale);

    /// <summary>A local point of this pose in the world.</summary>
    public Vector3 Point(Vector3 local)
    {
        float x = local.X * scale.X, y = local.Y * scale.Y, z = position.Z + local.Z * scale.Z;
        if (rotation == 0f) return new Vector3(position.X + x, position.Y + y, z);
        float r = rotation * Mathf.Deg2Rad;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(position.X + x * c - y * s, position.Y + x * s + y * c, z);
    }

    /// <summary>A world point in this pose's local space; a zero scale maps to 0 on that axis.</summary>
    public Vector3 Local(Vector3 world)
    {
        Vector3 d = world - position;
        if (rotation == 0f && scale == Vector3.One) return d;
        float x = d.X, y = d.Y;
        if (rotation != 0f)
        {
            float r = -rotation * Mathf.Deg2Rad;
            float c = MathF.Cos(r), s = MathF.Sin(r);
            x = d.X * c - d.Y * s;
            y = d.X * s + d.Y * c;
        }
        return new Vector3(Div(x, scale.X), Div(y, scale.Y), Div(d.Z, scale.Z));
    }

    private static float Div(float v, float s) => s == 0f ? 0f : v / s;
}
