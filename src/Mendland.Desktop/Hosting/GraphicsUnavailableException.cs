namespace Mendland.Desktop.Hosting;

/// <summary>The window or its graphics could not be set up on this machine (no OpenGL 3.3, a refused window).</summary>
public sealed class GraphicsUnavailableException : Exception
{
    public GraphicsUnavailableException(string message)
        : base(message)
    {
    }
}
