using System.Numerics;
using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The shader of every lit surface: one directional light plus ambient light over the texture
/// (white unless a sprite is shown) times the vertex colour times the material colour, with the
/// material's emission added on top (emission is never darkened by the light). An unlit switch
/// draws flat colour for markers, bars and sprites. A mesh whose triangles are each flat (the
/// three normals of every triangle the same: boxes, planes, the ground) is lit once per vertex
/// instead of per pixel by a third copy: over such a triangle the light is the same everywhere,
/// so the picture is the same, and a software rasteriser saves interpolating the normal and the
/// lighting on every pixel.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        flat out vec3 fragLight;
        out vec4 fragColor;
        void main()
        {
            float diffuse = max(dot(normalize((matNormal * vec4(vertexNormal, 0.0)).xyz), -lightDirection), 0.0);
            fragLight = min(ambientColor + lightColor * diffuse, vec3(1.0));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FlatFragmentSource = """
        #version 330
        flat in vec3 fragLight;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = fragColor * colDiffuse;
            finalColor = vec4(mix(baseColor.rgb * fragLight, baseColor.rgb, unlit) + emission, baseColor.a);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 emission;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            float diffuse = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            // Full light shows the material's own colour; faces turned away fall toward the ambient.
            vec3 lit = baseColor.rgb * min(ambientColor + lightColor * diffuse, vec3(1.0));
            finalColor = vec4(mix(lit, baseColor.rgb, unlit) + emission, baseColor.a);
        }
        """;

    // Meshes without a picture are drawn by a copy of the shader that does not read the texture:
    // their texture is plain white, so the colour is the same, and a software rasteriser saves a
    // texture lookup on every pixel.
    private readonly Program _pictured;
    private readonly Program _plain;
    private readonly Program _flat;

    public LitShader()
    {
        _pictured = new Program(VertexSource, FragmentSource);
        _plain = new Program(VertexSource, FragmentSource.Replace("texture(texture0, fragTexCoord)", "vec4(1.0)", StringComparison.Ordinal));
        _flat = new Program(FlatVertexSource, FlatFragmentSource);
        SetLight(new Vector3(-0.35f, -1f, 0.55f), new Vector3(0.75f, 0.72f, 0.66f), new Vector3(0.45f, 0.47f, 0.52f));
        SetSurface(Vector3.Zero, unlit: false, pictured: false);
        SetSurface(Vector3.Zero, unlit: false, pictured: true);
        SetSurface(Vector3.Zero, unlit: false, pictured: false, flatNormals: true);
    }

    /// <summary>The shader of meshes that show a picture (a texture).</summary>
    public Shader Shader => _pictured.Shader;

    /// <summary>The same shader for meshes without a picture: it takes the texture as plain white.</summary>
    public Shader PlainShader => _plain.Shader;

    /// <summary>Sets the sun: <paramref name="engineDirection"/> is the way the light travels, in engine coordinates.</summary>
    public void SetLight(Vector3 engineDirection, Vector3 color, Vector3 ambient)
    {
        var direction = Vector3.Normalize(CoordinateMirror.Direction(engineDirection));
        _pictured.SetLight(direction, color, ambient);
        _plain.SetLight(direction, color, ambient);
        _flat.SetLight(direction, color, ambient);
    }

    /// <summary>
    /// Sets what the next draws with a picture (<paramref name="pictured"/>) or without add on top
    /// of the lit colour (emission, 0..1 per channel) and whether they are lit; returns the shader to
    /// draw them with. Meshes without a picture whose triangles are each flat
    /// (<paramref name="flatNormals"/>) are lit per vertex.
    /// </summary>
    public Shader SetSurface(Vector3 emission, bool unlit, bool pictured, bool flatNormals = false)
    {
        var program = pictured ? _pictured : flatNormals ? _flat : _plain;
        program.SetSurface(emission, unlit);
        return program.Shader;
    }

    public void Dispose()
    {
        _pictured.Dispose();
        _plain.Dispose();
        _flat.Dispose();
    }

    /// <summary>One compiled copy of the shader with its uniforms' places and the values last set.</summary>
    private sealed class Program : IDisposable
    {
        private readonly int _lightDirection;
        private readonly int _lightColor;
        private readonly int _ambientColor;
        private readonly int _emission;
        private readonly int _unlit;
        private Vector3 _lastEmission = new(float.NaN);
        private float _lastUnlit = float.NaN;

        public Program(string vertexSource, string fragmentSource)
        {
            Shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
            if (!Raylib.IsShaderValid(Shader))
            {
                throw new Hosting.GraphicsUnavailableException("The lighting shader did not compile on this graphics driver (it needs OpenGL 3.3).");
            }

            _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            _ambientColor = Raylib.GetShaderLocation(Shader, "ambientColor");
            _emission = Raylib.GetShaderLocation(Shader, "emission");
            _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        }

        public Shader Shader { get; }

        public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
        {
            Raylib.SetShaderValue(Shader, _lightDirection, direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _ambientColor, ambient, ShaderUniformDataType.Vec3);
        }

        public void SetSurface(Vector3 emission, bool unlit)
        {
            if (emission != _lastEmission)
            {
                _lastEmission = emission;
                Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
            }

            float u = unlit ? 1f : 0f;
            if (u != _lastUnlit)
            {
                _lastUnlit = u;
                Raylib.SetShaderValue(Shader, _unlit, u, ShaderUniformDataType.Float);
            }
        }

        public void Dispose() => Raylib.UnloadShader(Shader);
    }
}
