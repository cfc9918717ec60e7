namespace Mendland.Desktop.Launch;

/// <summary>Checks a flag's value and writes it into the options; returns the message naming what is wrong with it, or null.</summary>
internal delegate string? FlagValueSetter(ref LaunchOptions options, string value);

/// <summary>
/// One flag of the command line, as <see cref="LaunchFlags.All"/> lists it: its name, the name of
/// its value, its lines in <c>--help</c>, its row in the README, and what it sets. A flag is a
/// switch (no value), takes a value, or is answered before anything else is read (help and
/// version).
/// </summary>
internal sealed class LaunchFlag
{
    private readonly Func<LaunchOptions, LaunchOptions>? _setSwitch;
    private readonly FlagValueSetter? _setValue;

    private LaunchFlag(string name, string? argument, string help, string readme, Func<LaunchOptions, LaunchOptions>? setSwitch, FlagValueSetter? setValue, bool valueMayBeLeftOut, string? alias)
    {
        Name = name;
        Argument = argument;
        Help = help;
        Readme = readme;
        _setSwitch = setSwitch;
        _setValue = setValue;
        ValueMayBeLeftOut = valueMayBeLeftOut;
        Alias = alias;
    }

    /// <summary>The flag as it is typed, <c>--frames</c>.</summary>
    public string Name { get; }

    /// <summary>The name of its value in the usage (<c>N</c>, <c>FILE</c>); null for a flag without a value.</summary>
    public string? Argument { get; }

    /// <summary>The flag and its value's name, as the usage and the README show them.</summary>
    public string Shown => Argument is null ? Name : Name + " " + Argument;

    /// <summary>Its text in <c>--help</c>; each line break starts a line of its own under the first.</summary>
    public string Help { get; }

    /// <summary>Its text in the README's list of flags, which has room for more than the usage.</summary>
    public string Readme { get; }

    /// <summary>A short spelling that means the same (<c>-h</c>); null for none.</summary>
    public string? Alias { get; }

    /// <summary>True for a flag that takes a value.</summary>
    public bool TakesValue => _setValue is not null;

    /// <summary>True when the flag may stand alone, without its value: at the end of the line or before another flag.</summary>
    public bool ValueMayBeLeftOut { get; }

    /// <summary>True for help and version, which are answered before the rest of the line is read.</summary>
    public bool IsAnswered => _setSwitch is null && _setValue is null;

    /// <summary>A flag without a value that turns something on.</summary>
    public static LaunchFlag Switch(string name, string help, string readme, Func<LaunchOptions, LaunchOptions> set) =>
        new(name, null, help, readme, set, null, valueMayBeLeftOut: false, alias: null);

    /// <summary>A flag followed by its value (or <c>--flag=value</c>).</summary>
    public static LaunchFlag Valued(string name, string argument, string help, string readme, FlagValueSetter set, bool valueMayBeLeftOut = false) =>
        new(name, argument, help, readme, null, set, valueMayBeLeftOut, alias: null);

    /// <summary>A flag answered whatever else the line holds, such as <c>--help</c>.</summary>
    public static LaunchFlag Answered(string name, string help, string readme, string? alias = null) =>
        new(name, null, help, readme, null, null, valueMayBeLeftOut: false, alias);

    /// <summary>True when <paramref name="arg"/> is this flag or its alias, written whole.</summary>
    public bool Is(string arg) => arg == Name || (Alias is not null && arg == Alias);

    /// <summary>The options with this switch turned on.</summary>
    public LaunchOptions Set(LaunchOptions options) =>
        (_setSwitch ?? throw new InvalidOperationException($"{Name} takes a value"))(options);

    /// <summary>Checks <paramref name="value"/> and writes it into <paramref name="options"/>; the message naming the fault, or null.</summary>
    public string? Set(ref LaunchOptions options, string value) =>
        (_setValue ?? throw new InvalidOperationException($"{Name} takes no value"))(ref options, value);

    public override string ToString() => Shown;
}
