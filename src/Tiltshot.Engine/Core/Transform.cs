using System.Numerics;

namespace Tiltshot.Engine;

/// <summary>
/// Position, rotation about the screen axis (degrees, counter-clockwise, 0 straight up) and
/// scale of a scene object, local to its parent. World values are composed on demand.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => SceneObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Local rotation in degrees.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            float r = localRotation;
            for (var p = Parent; p != null; p = p.Parent) r += p.localRotation;
            return r;
        }
        set
        {
            var p = Parent;
            localRotation = p == null ? value : value - p.Rotation;
        }
    }

    /// <summary>World scale, the product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Vector3 s = localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Position
    {
        get
        {
            var p = Parent;
            return p == null ? localPosition : p.TransformPoint(localPosition);
        }
        set
        {
            var p = Parent;
            localPosition = p == null ? value : p.InverseTransformPoint(value);
        }
    }

    /// <summary>World position in the plane of play.</summary>
    public Vector2 Position2
    {
        get { var v = Position; return new Vector2(v.X, v.Y); }
    }

    /// <summary>The object's up direction in the world: (−sin a, cos a).</summary>
    public Vector2 Up => Mathf.Direction(Rotation);

    /// <summary>Maps a point from this transform's local space to the world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 s = LossyScale;
        Turn(Rotation * Mathf.Deg2Rad, out float c, out float sn);
        float x = local.X * s.X, y = local.Y * s.Y;
        Vector3 origin = Position;
        return new Vector3(origin.X + x * c - y * sn, origin.Y + x * sn + y * c, origin.Z + local.Z * s.Z);
    }

    /// <summary>Maps a world point into this transform's local space; a zero scale maps to 0 on that axis.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 s = LossyScale;
        Turn(-Rotation * Mathf.Deg2Rad, out float c, out float sn);
        Vector3 d = world - Position;
        float x = d.X * c - d.Y * sn, y = d.X * sn + d.Y * c;
        return new Vector3(Div(x, s.X), Div(y, s.Y), Div(d.Z, s.Z));
    }

    private static float Div(float v, float s) => s == 0f ? 0f : v / s;

    // Cosine and sine of a turn in radians. Most objects are not turned, and a ball's path
    // crosses several of them per step: a plain +0 takes the exact values without the library
    // calls (-0 goes the long way, since its sine is -0).
    private static void Turn(float radians, out float c, out float sn)
    {
        if (BitConverter.SingleToInt32Bits(radians) == 0)
        {
            c = 1f;
            sn = 0f;
            return;
        }
        c = MathF.Cos(radians);
        sn = MathF.Sin(radians);
    }

    public int ChildCount => SceneObject.ChildCount;
    public Transform GetChild(int index) => SceneObject.GetChild(index).Transform;
    public int SiblingIndex => SceneObject.SiblingIndex;

    /// <summary>Re-parents the object, keeping its world position, rotation and scale when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPosition = true) =>
        SceneObject.SetParent(parent?.SceneObject, keepWorldPosition);

    public void Translate(Vector3 delta) => Position += delta;
}
