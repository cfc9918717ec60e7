using System.Reflection;

namespace Mendland.Engine.Services;

/// <summary>
/// The attribution API key of this build: 32 upper-case letters and digits.
/// </summary>
/// <remarks>
/// Taken from the environment variable <c>MENDLAND_ATTRIBUTION_KEY</c> when it is set and not
/// empty, else from the build property <c>MendlandAttributionKey</c> (baked into the engine
/// assembly as metadata), else <see cref="DefaultApiKey"/>. A value that is set but not a valid
/// key is reported in the diagnostics log, without repeating it, and the next source is used.
/// The key never appears in <see cref="ToString"/>.
/// </remarks>
public sealed class AttributionSettings
{
    /// <summary>The key used when no other is given.</summary>
    public const string DefaultApiKey = "QH3PW7KXRM2TGB8VNCE4YDJ6FA5SLUZO";

    /// <summary>The environment variable that overrides the key.</summary>
    public const string EnvironmentVariable = "MENDLAND_ATTRIBUTION_KEY";

    /// <summary>The build property (and assembly metadata key) that sets the key at build time.</summary>
    public const string BuildPropertyName = "MendlandAttributionKey";

    /// <summary>The length of a key.</summary>
    public const int KeyLength = 32;

    /// <summary>Settings with the given key.</summary>
    /// <exception cref="ArgumentException">The key is not valid (the message does not repeat it).</exception>
    public AttributionSettings(string apiKey)
    {
        if (!IsValidKey(apiKey))
        {
            throw new ArgumentException("The attribution API key must be 32 upper-case letters and digits.", nameof(apiKey));
        }

        ApiKey = apiKey;
    }

    /// <summary>The API key passed at every connect.</summary>
    public string ApiKey { get; }

    /// <summary>Settings read from this process's environment and the build.</summary>
    public static AttributionSettings FromEnvironment(DiagnosticsLog diagnostics) =>
        FromEnvironment(Environment.GetEnvironmentVariable, BuildKey(), diagnostics);

    /// <summary>Settings read from the given environment and build value.</summary>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    /// <param name="buildKey">The key set at build time, or null.</param>
    /// <param name="diagnostics">Where an invalid value is reported.</param>
    public static AttributionSettings FromEnvironment(Func<string, string?> environment, string? buildKey, DiagnosticsLog diagnostics)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(diagnostics);

        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (IsValidKey(fromEnvironment))
            {
                return new AttributionSettings(fromEnvironment);
            }

            diagnostics.Report(
                $"The environment variable {EnvironmentVariable} does not hold a valid attribution key " +
                $"({KeyLength} upper-case letters and digits); it is ignored.");
        }

        if (!string.IsNullOrEmpty(buildKey))
        {
            if (IsValidKey(buildKey))
            {
                return new AttributionSettings(buildKey);
            }

            diagnostics.Report(
                $"The build property {BuildPropertyName} does not hold a valid attribution key " +
                $"({KeyLength} upper-case letters and digits); the default key is used.");
        }

        return new AttributionSettings(DefaultApiKey);
    }

    /// <summary>Whether the text is a key: exactly 32 characters, each A–Z or 0–9.</summary>
    public static bool IsValidKey(string? key)
    {
        if (key is null || key.Length != KeyLength)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (!char.IsAsciiLetterUpper(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <inheritdoc />
    public override string ToString() => "AttributionSettings (key hidden)";

    private static string? BuildKey()
    {
        foreach (var attribute in typeof(AttributionSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == BuildPropertyName)
            {
                return attribute.Value;
            }
        }

        return null;
    }
}
