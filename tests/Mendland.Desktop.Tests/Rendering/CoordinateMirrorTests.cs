/*
 * Checks the step from the engine's left-handed space, where a camera looks along +z, to the
 * right-handed space of the drawing library, where it looks along -z. The camera tests send points
 * through Project, which mirrors both camera and point and then applies an ordinary right-handed
 * view and projection, so a wrong sign shows as a point on the wrong side. The matrix and rotation
 * tests compare two routes to one result: transform and then mirror, or mirror and then transform.
 * The mesh tests check that triangles still face along their normals.
 */
using System.Numerics;
using Mendland.Desktop.Rendering;
using Mendland.Engine;

namespace Mendland.Desktop.Tests.Rendering;

public class CoordinateMirrorTests
{
    // The drawing library's projection: right-handed, looking down -z (as System.Numerics builds it).
    private static readonly Matrix4x4 s_projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 9f / 16f, 0.1f, 100f);

    /// <summary>Projects an engine point through an engine camera; returns normalised device coordinates and w.</summary>
    private static (Vector3 Ndc, float W) Project(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 enginePoint)
    {
        // The camera and the point must both be mirrored: with only one of them changed, the
        // picture would come out flipped or behind the viewer.
        var pose = CoordinateMirror.Camera(cameraPosition, cameraRotation);
        var view = Matrix4x4.CreateLookAt(pose.Position, pose.Target, pose.Up);
        // System.Numerics multiplies row vectors from the left, so the view comes first in the
        // product and the projection second.
        var clip = Vector4.Transform(new Vector4(CoordinateMirror.Point(enginePoint), 1f), view * s_projection);
        // W is handed back as well because the division hides its sign: a point behind the camera
        // has a negative W but can still land at coordinates that look visible.
        return (new Vector3(clip.X, clip.Y, clip.Z) / clip.W, clip.W);
    }

    /// <summary>
    /// Yaw, pitch and roll in degrees, from no turn at all to all three together.
    /// </summary>
    public static TheoryData<float, float, float> CameraTurns => new()
    {
        { 0f, 0f, 0f },
        { 90f, 0f, 0f },
        { -135f, 30f, 0f },
        { 45f, 60f, 0f },
        { 10f, -20f, 15f },
    };

    [Theory]
    [MemberData(nameof(CameraTurns))]
    public void APointToTheCamerasRight_IsDrawnRightOfCentre_AndAPointAboveIsDrawnAbove(float yaw, float pitch, float roll)
    {
        var position = new Vector3(3f, 5f, -8f);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        // The camera's own axes come from the same rotation, so the expected place on the screen
        // is the same for every turn in the table.
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Axis.Up, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        // One unit aside at five units ahead gives x = 0.2 / (tan 30° * 9/16), about 0.62, and the
        // point above gives y = 0.2 / tan 30°, about 0.35. Both are well past the 0.1 asked for
        // below.
        var toTheRight = Project(position, rotation, position + (5f * forward) + right);
        var above = Project(position, rotation, position + (5f * forward) + up);
        var ahead = Project(position, rotation, position + (5f * forward));

        Assert.True(toTheRight.Ndc.X > 0.1f, $"right of centre, got x {toTheRight.Ndc.X}");
        Assert.Equal(0f, toTheRight.Ndc.Y, 3);
        Assert.True(above.Ndc.Y > 0.1f, $"above centre, got y {above.Ndc.Y}");
        Assert.Equal(0f, ahead.Ndc.X, 3);
        Assert.Equal(0f, ahead.Ndc.Y, 3);
    }

    [Theory]
    [MemberData(nameof(CameraTurns))]
    public void APointFartherAlongTheCamerasForward_IsFartherAway_AndOneBehindIsNotDrawn(float yaw, float pitch, float roll)
    {
        var position = new Vector3(-2f, 1f, 4f);
        var rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, roll * MathF.PI / 180f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);

        // With this projection W is the distance along the camera's forward, so the three points
        // give about 5, 20 and -5.
        var near = Project(position, rotation, position + (5f * forward));
        var far = Project(position, rotation, position + (20f * forward));
        var behind = Project(position, rotation, position - (5f * forward));

        Assert.True(near.W > 0f && far.W > near.W, "both in front, the farther one deeper");
        Assert.True(far.Ndc.Z > near.Ndc.Z);
        Assert.True(behind.W < 0f, "behind the camera");
    }

    [Fact]
    public void WithTheDefaultCameraOrientation_PlusXIsRight_AndPlusZIsAwayFromTheViewer()
    {
        // From z = -10 the points at z = -5 and z = 5 lie 5 and 15 units ahead.
        var camera = new Vector3(0f, 0f, -10f);

        var right = Project(camera, Quaternion.Identity, new Vector3(2f, 0f, 0f));
        var left = Project(camera, Quaternion.Identity, new Vector3(-2f, 0f, 0f));
        var nearer = Project(camera, Quaternion.Identity, new Vector3(0f, 0f, -5f));
        var farther = Project(camera, Quaternion.Identity, new Vector3(0f, 0f, 5f));

        Assert.True(right.Ndc.X > 0f && left.Ndc.X < 0f);
        Assert.True(farther.W > nearer.W && farther.Ndc.Z > nearer.Ndc.Z);
    }

    [Fact]
    public void APoseMatrix_MapsMirroredMeshPoints_ToTheMirroredWorldPoints()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.3f, 1.1f);
        // The scale differs by axis and is followed by a turn and a shift, so a mirror applied to
        // only some of the matrix, or in the wrong place, moves at least one of the points.
        var world = Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(4f, -1f, 3f);
        // DrawMatrix gives the transpose of the row-vector form that Vector3.Transform expects, so
        // it is turned back before use.
        var drawPose = Matrix4x4.Transpose(CoordinateMirror.DrawMatrix(world));

        foreach (var local in new[] { Vector3.UnitX, Axis.Up, Vector3.UnitZ, new Vector3(0.3f, -0.8f, 0.5f) })
        {
            var expected = CoordinateMirror.Point(Vector3.Transform(local, world));
            var actual = Vector3.Transform(CoordinateMirror.Point(local), drawPose);
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{local}: {expected} vs {actual}");
        }
    }

    [Fact]
    public void AMirroredRotation_TurnsMirroredDirections_AsTheEngineRotationTurnsTheOriginals()
    {
        var q = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(-0.4f, 0.9f, 0.25f));
        var mirrored = CoordinateMirror.Rotation(q);

        foreach (var d in new[] { Vector3.UnitX, Axis.Up, Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 2f, 3f)) })
        {
            // Turning in the engine's space and then mirroring must equal mirroring first and then
            // turning by the mirrored rotation.
            var expected = CoordinateMirror.Direction(Vector3.Transform(d, q));
            var actual = Vector3.Transform(CoordinateMirror.Direction(d), mirrored);
            Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"{d}: {expected} vs {actual}");
        }
    }

    [Fact]
    public void MirroringMeshData_KeepsFrontFacesFacingOut()
    {
        // One triangle in the xy plane facing the viewer at -z, wound clockwise as the engine sees it.
        Vector3[] positions = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(1f, 0f, 0f)];
        Vector3[] normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        ushort[] indices = [0, 1, 2];

        // Works in place on all three arrays. Turning the normals round is not enough: the
        // corners' order must change with them, since a mirror reverses the winding.
        CoordinateMirror.MirrorMesh(positions, normals, indices);

        var a = positions[indices[0]];
        // In the old order this would be (0,1,0) x (1,0,0) = -z, against the mirrored normal; with
        // the winding reversed it is (1,0,0) x (0,1,0) = +z, along it.
        var face = Vector3.Cross(positions[indices[1]] - a, positions[indices[2]] - a);
        Assert.True(Vector3.Dot(face, normals[0]) > 0f, "counter-clockwise around the outward normal in the right-handed frame");
        Assert.Equal(Vector3.UnitZ, normals[0]);
    }
}

/// <summary>
/// Puts the engine's own meshes through the same mirror, triangle by triangle, so that a shape
/// built with a wrong winding is found as well.
/// </summary>
public class EngineMeshWindingTests
{
    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Cylinder", "Cone", "Capsule", "Plane", "Quad" };

    /// <summary>
    /// A name without a case of its own yields the quad, so a shape added to the list above needs a
    /// case here to be tested.
    /// </summary>
    private static Mendland.Engine.Rendering.Mesh Make(string name) => name switch
    {
        "Cube" => Mendland.Engine.Rendering.Mesh.Cube(),
        "Sphere" => Mendland.Engine.Rendering.Mesh.Sphere(),
        "Cylinder" => Mendland.Engine.Rendering.Mesh.Cylinder(),
        "Cone" => Mendland.Engine.Rendering.Mesh.Cone(),
        "Capsule" => Mendland.Engine.Rendering.Mesh.Capsule(),
        "Plane" => Mendland.Engine.Rendering.Mesh.Plane(),
        _ => Mendland.Engine.Rendering.Mesh.Quad(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheEnginesShapes_FaceOutward_OnceMirroredForTheDrawingLibrary(string name)
    {
        var mesh = Make(name);
        // Copies, because MirrorMesh writes into the arrays it is given.
        var positions = mesh.Positions.ToArray();
        var normals = mesh.Normals.ToArray();
        var indices = mesh.Indices.ToArray();

        CoordinateMirror.MirrorMesh(positions, normals, indices);

        for (int i = 0; i < indices.Length; i += 3)
        {
            var a = positions[indices[i]];
            var face = Vector3.Cross(positions[indices[i + 1]] - a, positions[indices[i + 2]] - a);
            // The cross product is twice the triangle's area in length, and close to zero its
            // direction is only rounding error.
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // slivers at the poles face nowhere
            }

            // On curved shapes the corner normals differ, so their sum stands for the outward
            // side. Only the sign of the product is used, and the sum needs no normalising.
            var normal = normals[indices[i]] + normals[indices[i + 1]] + normals[indices[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{name}: triangle {i / 3} is wound inward for a right-handed front face");
        }
    }
}
