using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Soft round shadows: a dark disc on the ground under an object, fading out toward its rim,
/// drawn after the ground and before the objects without writing depth (overlapping shadows
/// darken each other a little, which reads as contact).
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 uv;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float r = length(uv - vec2(0.5)) * 2.0;
            float a = 1.0 - smoothstep(0.3, 1.0, r);
            finalColor = vec4(colDiffuse.rgb, colDiffuse.a * a);
        }
        """;

    /// <summary>Lift above the ground, in world units, so the disc does not fight the ground's depth.</summary>
    private const float Lift = 0.015f;

    private readonly Mesh _disc;
    private Material _material;

    public BlobShadows()
    {
        _disc = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
    }

    /// <summary>Darkness of a shadow right under its object (0..255 alpha).</summary>
    public byte Darkness { get; set; } = 105;

    /// <summary>Starts the shadow pass (inside 3D mode, after the ground).</summary>
    public void Begin() => Rlgl.DisableDepthMask();

    /// <summary>Draws a shadow of <paramref name="diameter"/> world units on the ground at <paramref name="groundY"/> under <paramref name="enginePosition"/>; it shrinks and fades as the object rises.</summary>
    public unsafe void Draw(Vector3 enginePosition, float diameter, float groundY)
    {
        float height = MathF.Max(0f, enginePosition.Y - groundY);
        float fade = 1f / (1f + (height * 0.35f));
        if (diameter <= 0f || fade < 0.05f)
        {
            return;
        }

        float size = diameter * (0.6f + (0.4f * fade));
        var pose = Matrix4x4.CreateScale(size, 1f, size)
            * Matrix4x4.CreateTranslation(enginePosition.X, groundY + Lift, enginePosition.Z);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)0, (byte)0, (byte)0, (byte)(Darkness * fade));
        Raylib.DrawMesh(_disc, _material, CoordinateMirror.DrawMatrix(pose));
    }

    /// <summary>Ends the shadow pass.</summary>
    public void End() => Rlgl.EnableDepthMask();

    public void Dispose()
    {
        Raylib.UnloadMesh(_disc);
        Raylib.UnloadMaterial(_material); // also unloads the shader
    }
}
