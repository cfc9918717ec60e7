/*
 * Checks that a display counts as found when either the X11 or the Wayland variable is set, and
 * that an empty value counts as unset.
 */
using Mendland.Desktop.Launch;

namespace Mendland.Desktop.Tests.Launch;

public class DisplayCheckTests
{
    [SkippableTheory]
    [InlineData(null, null, false)]
    [InlineData("", "", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void ADisplay_IsFound_InEitherVariable(string? x11, string? wayland, bool expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the check applies to Linux only");

        // The variables come from this lookup, so the machine's own environment plays no part.
        bool found = DisplayCheck.HasDisplay(name => name switch
        {
            "DISPLAY" => x11,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        });

        Assert.Equal(expected, found);
    }
}
