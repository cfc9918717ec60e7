using Raylib_cs;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The picture's own 4x multisampled framebuffer (a multisampled colour texture and a depth-stencil
/// renderbuffer, the window's size), drawn into in place of the window's buffer and resolved into
/// it before the picture is shown. The window itself is made without multisampling: a software
/// rasteriser given a multisampled window compiles, when the context is made current and at the
/// first swap, a copy from the plain buffer into the multisampled one and a resolve, which its disk
/// cache does not keep; a framebuffer of the game's own costs the first picture less and looks the
/// same. The resolve is a shader of the game's own that averages each pixel's samples, drawn over
/// the window as one triangle: the driver keeps it in its shader cache, where its own resolve (a
/// framebuffer blit) was compiled anew at every start, the longest step of the window's opening.
/// The buffers are made again when the window's size changes. Where the driver cannot give such a
/// framebuffer (its functions missing, the shader refused, the framebuffer incomplete, an error on
/// the first resolve), the picture is drawn into the window directly from then on.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    public const int Samples = 4;

    // More error flags than a driver keeps at once: GetError returns each only once.
    private const int MaxPendingErrors = 32;

    private const uint Framebuffer = 0x8D40;
    private const uint Renderbuffer = 0x8D41;
    private const uint Texture2DMultisample = 0x9100;
    // Unsized, so that the driver picks its preferred layout of the colour (the window's, for a
    // software rasteriser); the sized 8-bit form made the replays' frames about 5% slower there.
    private const uint Rgba = 0x1908;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthStencilAttachment = 0x821A;
    private const uint FramebufferComplete = 0x8CD5;

    // One triangle over the whole window; each pixel the mean of its samples.
    private const string ResolveVertexSource = """
        #version 330
        void main()
        {
            vec2 corner = vec2(gl_VertexID == 1 ? 3.0 : -1.0, gl_VertexID == 2 ? 3.0 : -1.0);
            gl_Position = vec4(corner, 0.0, 1.0);
        }
        """;

    private const string ResolveFragmentSource = """
        #version 330
        uniform sampler2DMS picture;
        out vec4 finalColor;
        void main()
        {
            ivec2 pixel = ivec2(gl_FragCoord.xy);
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 4; i++)
            {
                sum += texelFetch(picture, pixel, i);
            }

            finalColor = sum * 0.25;
        }
        """;

    private Functions? _gl;
    private Shader _resolve;
    private uint _triangle;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;
    private bool _bound;
    private bool _checked;

    public MultisampleTarget()
    {
        _gl = Functions.Load();
    }

    /// <summary>Whether pictures are drawn into the multisampled framebuffer (false once it was found unavailable).</summary>
    public bool Available => _gl is not null;

    /// <summary>
    /// Makes the multisampled framebuffer of the given size the target of what is drawn next
    /// (the drawing library's batch flushed first). Returns false where the picture is drawn into
    /// the window directly: no framebuffer could be made, or the window has no area.
    /// </summary>
    public bool Begin(int width, int height)
    {
        _bound = false;
        if (_gl is not { } gl || width <= 0 || height <= 0)
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        if ((width != _width || height != _height || _framebuffer == 0) && !Make(gl, width, height))
        {
            return false;
        }

        gl.BindFramebuffer(Framebuffer, _framebuffer);
        _bound = true;
        return true;
    }

    /// <summary>
    /// Resolves what was drawn since <see cref="Begin"/> into the window's buffer (the batch flushed
    /// first) and leaves the window's buffer bound, so that what reads the picture reads it resolved.
    /// </summary>
    public void Resolve()
    {
        if (!_bound || _gl is not { } gl)
        {
            return;
        }

        _bound = false;
        Rlgl.DrawRenderBatchActive();
        gl.BindFramebuffer(Framebuffer, 0);
        // Every pixel is written as it is: no blending, no depth test (the 2D state has none).
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.EnableShader(_resolve.Id);
        Rlgl.ActiveTextureSlot(0);
        gl.BindTexture(Texture2DMultisample, _color);
        Rlgl.EnableVertexArray(_triangle);
        Rlgl.DrawVertexArray(0, 3);
        Rlgl.DisableVertexArray();
        gl.BindTexture(Texture2DMultisample, 0);
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
        if (!_checked)
        {
            // A driver that refuses this resolve (its formats) says so once; draw directly after it.
            _checked = true;
            if (gl.GetError() != 0)
            {
                Abandon();
            }
        }
    }

    /// <summary>
    /// Makes the framebuffer at the given size and resolves it once, empty, into the window's
    /// buffer: the driver readies the resolve's shader and states the first time, which the
    /// window's opening can take on while the game's session is made, instead of the first picture.
    /// </summary>
    public void Prepare(int width, int height)
    {
        if (Begin(width, height))
        {
            FrameClear.Clear(Color.Black);
            Resolve();
        }
    }

    public void Dispose() => Abandon();

    private bool Make(Functions gl, int width, int height)
    {
        Release();
        // Errors left by earlier calls would be taken for this one's. Each flag is read once, but a
        // lost context reports itself on every call, so the clearing is bounded.
        for (int i = 0; i < MaxPendingErrors && gl.GetError() != 0; i++)
        {
        }

        if (_triangle == 0)
        {
            _resolve = Raylib.LoadShaderFromMemory(ResolveVertexSource, ResolveFragmentSource);
            if (!Raylib.IsShaderValid(_resolve) || _resolve.Id == Rlgl.GetShaderIdDefault())
            {
                Abandon();
                return false;
            }

            // The triangle's corners come from the vertex's number: an empty vertex array.
            _triangle = Rlgl.LoadVertexArray();
        }

        uint framebuffer;
        uint color;
        uint depth;
        gl.GenFramebuffers(1, &framebuffer);
        gl.GenTextures(1, &color);
        gl.GenRenderbuffers(1, &depth);
        _framebuffer = framebuffer;
        _color = color;
        _depth = depth;
        gl.BindTexture(Texture2DMultisample, color);
        gl.TexImage2DMultisample(Texture2DMultisample, Samples, Rgba, width, height, 1);
        gl.BindTexture(Texture2DMultisample, 0);
        gl.BindRenderbuffer(Renderbuffer, depth);
        gl.RenderbufferStorageMultisample(Renderbuffer, Samples, Depth24Stencil8, width, height);
        gl.BindRenderbuffer(Renderbuffer, 0);
        gl.BindFramebuffer(Framebuffer, framebuffer);
        gl.FramebufferTexture2D(Framebuffer, ColorAttachment0, Texture2DMultisample, color, 0);
        gl.FramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        bool complete = gl.CheckFramebufferStatus(Framebuffer) == FramebufferComplete && gl.GetError() == 0;
        gl.BindFramebuffer(Framebuffer, 0);
        if (!complete)
        {
            Abandon();
            return false;
        }

        _width = width;
        _height = height;
        return true;
    }

    private void Abandon()
    {
        Release();
        if (_triangle != 0)
        {
            Rlgl.UnloadVertexArray(_triangle);
            _triangle = 0;
        }

        if (_resolve.Id != 0 && _resolve.Id != Rlgl.GetShaderIdDefault())
        {
            Raylib.UnloadShader(_resolve);
        }

        _resolve = default;
        _gl = null;
    }

    private void Release()
    {
        if (_gl is not { } gl || _framebuffer == 0)
        {
            return;
        }

        uint framebuffer = _framebuffer;
        uint color = _color;
        uint depth = _depth;
        gl.DeleteFramebuffers(1, &framebuffer);
        gl.DeleteTextures(1, &color);
        gl.DeleteRenderbuffers(1, &depth);
        _framebuffer = 0;
        _color = 0;
        _depth = 0;
        _width = 0;
        _height = 0;
    }

    /// <summary>The framebuffer functions, asked of the system's OpenGL library by name.</summary>
    private sealed class Functions
    {
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint*, void> DeleteTextures;
        public delegate* unmanaged<uint, uint, void> BindTexture;
        public delegate* unmanaged<uint, int, uint, int, int, byte, void> TexImage2DMultisample;
        public delegate* unmanaged<uint> GetError;

        public static Functions? Load()
        {
            try
            {
                var f = new Functions
                {
                    GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Address("glGenFramebuffers"),
                    DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Address("glDeleteFramebuffers"),
                    BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Address("glBindFramebuffer"),
                    CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Address("glCheckFramebufferStatus"),
                    FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Address("glFramebufferRenderbuffer"),
                    GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Address("glGenRenderbuffers"),
                    DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Address("glDeleteRenderbuffers"),
                    BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Address("glBindRenderbuffer"),
                    RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Address("glRenderbufferStorageMultisample"),
                    FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Address("glFramebufferTexture2D"),
                    GenTextures = (delegate* unmanaged<int, uint*, void>)Address("glGenTextures"),
                    DeleteTextures = (delegate* unmanaged<int, uint*, void>)Address("glDeleteTextures"),
                    BindTexture = (delegate* unmanaged<uint, uint, void>)Address("glBindTexture"),
                    TexImage2DMultisample = (delegate* unmanaged<uint, int, uint, int, int, byte, void>)Address("glTexImage2DMultisample"),
                    GetError = (delegate* unmanaged<uint>)Address("glGetError"),
                };
                return f;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        private static nint Address(string name)
        {
            nint address = NativeGl.GetProcAddress(name);
            return address != 0 ? address : throw new EntryPointNotFoundException(name);
        }
    }
}
