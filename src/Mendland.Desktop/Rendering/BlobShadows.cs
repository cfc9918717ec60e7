using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// Soft round shadows: a dark disc on the ground under an object, fading out toward its rim,
/// drawn after the ground and before the objects without writing depth (overlapping shadows
/// darken each other a little, which reads as contact). All the shadows of a picture are one
/// draw call: a quad each, its darkness in its corners' colour.
/// </summary>
internal sealed class BlobShadows : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 uv;
        out vec4 shade;
        void main()
        {
            uv = vertexTexCoord;
            shade = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 uv;
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            float r = length(uv - vec2(0.5)) * 2.0;
            float a = 1.0 - smoothstep(0.3, 1.0, r);
            finalColor = vec4(shade.rgb, shade.a * a);
        }
        """;

    /// <summary>Lift above the ground, in world units, so the disc does not fight the ground's depth.</summary>
    private const float Lift = 0.015f;

    private readonly Shader _shader;

    public BlobShadows()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
    }

    /// <summary>Darkness of a shadow right under its object (0..255 alpha).</summary>
    public byte Darkness { get; set; } = 105;

    /// <summary>
    /// Draws the shadows (inside 3D mode, after the opaque meshes): each of
    /// <see cref="ShadowItem.Diameter"/> world units on the ground at its
    /// <see cref="ShadowItem.GroundY"/> under its position, shrinking and fading as the object rises.
    /// </summary>
    public void Draw(List<ShadowItem> shadows)
    {
        ArgumentNullException.ThrowIfNull(shadows);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(_shader);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var shadow in shadows)
        {
            var p = shadow.Position;
            float height = MathF.Max(0f, p.Y - shadow.GroundY);
            float fade = 1f / (1f + (height * 0.35f));
            if (shadow.Diameter <= 0f || fade < 0.05f)
            {
                continue;
            }

            float half = shadow.Diameter * (0.6f + (0.4f * fade)) / 2f;
            float y = shadow.GroundY + Lift;
            Rlgl.Color4ub(0, 0, 0, (byte)(Darkness * fade));

            // Counter-clockwise seen from above, in the drawing library's frame (z mirrored).
            Corner(p.X - half, y, p.Z + half, 0f, 0f);
            Corner(p.X - half, y, p.Z - half, 0f, 1f);
            Corner(p.X + half, y, p.Z - half, 1f, 1f);
            Corner(p.X + half, y, p.Z + half, 1f, 0f);
        }

        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
    }

    public void Dispose() => Raylib.UnloadShader(_shader);

    private static void Corner(float x, float y, float z, float u, float v)
    {
        var p = CoordinateMirror.Point(new Vector3(x, y, z));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
