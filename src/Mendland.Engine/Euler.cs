using System.Numerics;

namespace Mendland.Engine;

/// <summary>
/// Conversions between quaternions and Euler angles in degrees. The rotation order is z, then x,
/// then y (q = qy · qx · qz); angles come back in [0, 360).
/// </summary>
public static class Euler
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    /// <summary>The rotation of Euler angles in degrees, applied z first, then x, then y; any angle, negative or past 360, is taken as it is.</summary>
    public static Quaternion ToQuaternion(Vector3 degrees)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees.X * DegToRad);
        var qy = Quaternion.CreateFromAxisAngle(Axis.Up, degrees.Y * DegToRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees.Z * DegToRad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>
    /// The Euler angles in degrees, each in [0, 360), of a rotation (normalised first). At x of 90
    /// or 270 degrees y and z turn about the same axis and only their combination is known: it
    /// comes back as y, with z 0.
    /// </summary>
    public static Vector3 FromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries (column-vector convention) that the z-x-y order exposes.
        var r12 = 2f * ((q.Y * q.Z) - (q.W * q.X));
        var r02 = 2f * ((q.X * q.Z) + (q.W * q.Y));
        var r22 = 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)));
        var r10 = 2f * ((q.X * q.Y) + (q.W * q.Z));
        var r11 = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));

        var sinX = Math.Clamp(-r12, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) > 0.9999999f)
        {
            // Looking straight up or down: y and z turn about the same axis; put it all into y.
            var r00 = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
            var r20 = 2f * ((q.X * q.Z) - (q.W * q.Y));
            x = MathF.CopySign(90f, sinX);
            y = MathF.Atan2(-r20, r00) * RadToDeg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX) * RadToDeg;
            y = MathF.Atan2(r02, r22) * RadToDeg;
            z = MathF.Atan2(r10, r11) * RadToDeg;
        }

        return new Vector3(Wrap(x), Wrap(y), Wrap(z));
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Wrap(float degrees)
    {
        var w = degrees % 360f;
        if (w < 0f)
        {
            w += 360f;
        }

        // A tiny negative angle wraps to 360 in float arithmetic; report it as 0.
        return w >= 360f ? 0f : w + 0f;
    }
}
