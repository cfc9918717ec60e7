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
    private static readonly ConcurrentDictionary<Type, LifeCalls> s_table = new();

    public static LifeCalls For(Type type) => s_table.GetOrAdd(type, Inspect);

    private static LifeCalls Inspect(Type type)
    {
        var calls = LifeCalls.None;
        if (Overrides(type, nameof(Component.OnCreate)))
        {
            calls |= LifeCalls.Create;
        }

        if (Overrides(type, nameof(Component.OnStart)))
        {
            calls |= LifeCalls.Start;
        }

        if (Overrides(type, nameof(Component.OnPhysicsStep)))
        {
            calls |= LifeCalls.PhysicsStep;
        }

        if (Overrides(type, nameof(Component.OnFrame)))
        {
            calls |= LifeCalls.Frame;
        }

        if (Overrides(type, nameof(Component.OnTriggerBegin))
            || Overrides(type, nameof(Component.OnTriggerContinue))
            || Overrides(type, nameof(Component.OnTriggerEnd)))
        {
            calls |= LifeCalls.Trigger;
        }

        if (Overrides(type, nameof(Component.OnPauseChanged)))
        {
            calls |= LifeCalls.Pause;
        }

        if (Overrides(type, nameof(Component.OnKey)))
        {
            calls |= LifeCalls.Key;
        }

        return calls;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
            {
                return true;
            }
        }

        return false;
    }
}
