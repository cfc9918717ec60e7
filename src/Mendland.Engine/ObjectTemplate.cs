namespace Mendland.Engine;

/// <summary>
/// A named recipe for a hierarchy of scene objects, standing for a designer-made prototype that is
/// copied into the scene. Each instantiation builds a fresh copy; nothing changes the template.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Host, SceneObject> _build;

    /// <summary>A template that builds each copy afresh with <paramref name="build"/>; nothing is built until it is instantiated.</summary>
    /// <param name="name">The template's name; copies are named after it.</param>
    /// <param name="build">Builds the copy's root (and its children) on the given host and returns it.</param>
    public ObjectTemplate(string name, Func<Host, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template's name; each copy's root object is named after it.</summary>
    public string Name { get; }

    internal SceneObject Build(Host host) => _build(host);

    /// <summary>The template's name, for logs and test messages.</summary>
    public override string ToString() => Name;
}
