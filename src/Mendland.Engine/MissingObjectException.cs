namespace Mendland.Engine;

/// <summary>
/// Thrown on any access to the transform or components of a scene object that has been destroyed.
/// It ends the task or call that made the access; the frame goes on.
/// </summary>
public sealed class MissingObjectException : InvalidOperationException
{
    /// <summary>An access to a destroyed object, with a message that names it.</summary>
    public MissingObjectException(string message)
        : base(message)
    {
    }

    internal static MissingObjectException For(string name) =>
        new($"The scene object '{name}' has been destroyed but is still being accessed.");
}
