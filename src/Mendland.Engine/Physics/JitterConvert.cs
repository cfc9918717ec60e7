using System.Numerics;
using Jitter2.LinearMath;

namespace Mendland.Engine.Physics;

/// <summary>
/// Converts between the engine's vectors and the physics library's. Both use the same axes and the
/// same quaternion convention, so the conversion copies components.
/// </summary>
internal static class JitterConvert
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
