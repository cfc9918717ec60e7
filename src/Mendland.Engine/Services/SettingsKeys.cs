namespace Mendland.Engine.Services;

/// <summary>The one rule every store applies to a key: a non-empty text.</summary>
internal static class SettingsKeys
{
    public static void Validate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length == 0)
        {
            throw new ArgumentException("A stored setting needs a non-empty key.", nameof(key));
        }
    }
}
