using Mendland.Engine;
using System.Numerics;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward, into the screen)
/// becomes the drawing library's right-handed world. The conversion is the reflection S that
/// negates z: points and directions are reflected, a rotation R becomes S·R·S, a pose matrix W
/// becomes S·W·S. Nothing else in the front end flips an axis.
/// </summary>
/// <remarks>
/// A pose S·W·S draws mesh data that is itself given in the drawing library's frame (reflected
/// and with its winding reversed, see <see cref="MirrorMesh"/>). The library's own primitives are
/// symmetric in z, so they need no conversion of their data.
/// </remarks>
internal static class CoordinateMirror
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>S·R·S as a quaternion: the same turn seen in the mirror, so the x and y parts change sign.</summary>
    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>S·W·S for a pose in System.Numerics layout (row vectors, translation in the fourth row).</summary>
    public static Matrix4x4 Pose(Matrix4x4 w)
    {
        // Conjugating with diag(1, 1, -1, 1) negates exactly the entries with one z index.
        w.M13 = -w.M13;
        w.M23 = -w.M23;
        w.M31 = -w.M31;
        w.M32 = -w.M32;
        w.M34 = -w.M34;
        w.M43 = -w.M43;
        return w;
    }

    /// <summary>The mirrored pose in the drawing library's matrix layout (column vectors), ready for a mesh draw.</summary>
    public static Matrix4x4 DrawMatrix(Matrix4x4 engineWorld) => Matrix4x4.Transpose(Pose(engineWorld));

    /// <summary>The drawing library's camera for an engine camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static CameraPose Camera(Vector3 position, Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Axis.Up, rotation);
        return new CameraPose(Point(position), Point(position + forward), Direction(up));
    }

    /// <summary>
    /// Brings mesh data from the engine's frame into the drawing library's: positions and normals
    /// are reflected and every triangle's winding is reversed, so front faces stay front faces.
    /// </summary>
    public static void MirrorMesh(Span<Vector3> positions, Span<Vector3> normals, Span<ushort> indices)
    {
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = Point(positions[i]);
        }

        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = Direction(normals[i]);
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Triangle indices come in threes.", nameof(indices));
        }

        for (int i = 0; i < indices.Length; i += 3)
        {
            (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
    }
}

/// <summary>A camera in the drawing library's frame: where it is, the point it looks at, and its up direction.</summary>
internal readonly record struct CameraPose(Vector3 Position, Vector3 Target, Vector3 Up);
