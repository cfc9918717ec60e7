namespace Mendland.Desktop.Hosting;

/// <summary>The window or its graphics could not be set up on this machine (no OpenGL 3.3, a refused window).</summary>
public sealed class GraphicsUnavailableException : Exception
{
    public GraphicsUnavailableException()
    {
    }

    public GraphicsUnavailableException(string message)
        : base(message)
    {
    }

    public GraphicsUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
