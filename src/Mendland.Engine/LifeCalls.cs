using System.Collections.Concurrent;
using System.Reflection;

namespace Mendland.Engine;

/// <summary>The life calls a component type overrides; the host visits only those.</summary>
[Flags]
internal enum LifeCalls
{
    None = 0,
    Create = 1,
    Start = 2,
    PhysicsStep = 4,
    Frame = 8,
    Trigger = 16,
    Pause = 32,
    Key = 64,
}

/// <summary>Finds, once per component type, which life calls it overrides.</summary>
internal static class LifeCallTable
{
    // A class as the value: the framework carries the table's code precompiled for classes (over
    // the enum it would be compiled at the game's start).
    private static readonly ConcurrentDictionary<Type, Inspected> s_table = new();

    public static LifeCalls For(Type type) => s_table.GetOrAdd(type, static t => new Inspected(Inspect(t))).Calls;

    // One pass over the type's methods: a call counts when the type (or a base between it and
    // Component) overrides it.
    private static LifeCalls Inspect(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var calls = LifeCalls.None;
        foreach (var m in type.GetMethods(flags))
        {
            var call = m.Name switch
            {
                nameof(Component.OnCreate) => LifeCalls.Create,
                nameof(Component.OnStart) => LifeCalls.Start,
                nameof(Component.OnPhysicsStep) => LifeCalls.PhysicsStep,
                nameof(Component.OnFrame) => LifeCalls.Frame,
                nameof(Component.OnTriggerBegin) or nameof(Component.OnTriggerContinue) or nameof(Component.OnTriggerEnd) => LifeCalls.Trigger,
                nameof(Component.OnPauseChanged) => LifeCalls.Pause,
                nameof(Component.OnKey) => LifeCalls.Key,
                _ => LifeCalls.None,
            };
            if (call != LifeCalls.None && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                calls |= call;
            }
        }

        return calls;
    }

    private sealed class Inspected(LifeCalls calls)
    {
        public LifeCalls Calls { get; } = calls;
    }
}
