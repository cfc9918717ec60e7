using Mendland.Engine;
using Mendland.Engine.Physics;

namespace Mendland.Game.Tests.Level;

/// <summary>Records the trigger contacts its object is told about: the other collider's object, its tag and the game time.</summary>
internal sealed class TriggerLog : Component
{
    public List<(string Event, SceneObject Other, string Tag, float Time)> Entries { get; } = [];

    /// <summary>The contacts that began with a collider of <paramref name="other"/> itself (not of its children).</summary>
    public IEnumerable<(string Event, SceneObject Other, string Tag, float Time)> Begins(SceneObject other) =>
        Entries.Where(e => e.Event == "begin" && ReferenceEquals(e.Other, other));

    protected override void OnTriggerBegin(Collider other) => Add("begin", other);

    protected override void OnTriggerEnd(Collider other) => Add("end", other);

    private void Add(string name, Collider other) => Entries.Add((name, other.SceneObject, other.SceneObject.Tag, Host.GameTime));
}
