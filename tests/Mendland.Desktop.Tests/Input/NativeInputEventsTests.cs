/*
 * Checks the lookup of the window library's event functions, which must work off the main thread
 * and without a window, and that a failed lookup installs nothing.
 */
using Mendland.Desktop.Input;

namespace Mendland.Desktop.Tests.Input;

public class NativeInputEventsTests
{
    [SkippableFact]
    public async Task TheEventFunctions_AreFoundOnAnotherThread_BeforeAnyWindow()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the window library's event functions are looked up on Linux only");

        // The window's start looks them up on a pool thread while the window opens.
        var found = await Task.Run(NativeInputEvents.Find);
        // A null Why means that the lookup succeeded; otherwise it holds the reason.
        Assert.Null(found.Why);
        Assert.NotEqual(0, found.CurrentContext);
        Assert.NotEqual(0, found.SetMouseButtonCallback);
        Assert.NotEqual(0, found.SetKeyCallback);
    }

    [Fact]
    public void FunctionsThatWereNotFound_InstallNothing_AndSayWhy()
    {
        // TryInstall hands the lookup's reason back to its caller.
        Assert.Equal("not here", NativeInputEvents.TryInstall(new NativeInputEvents.Functions(0, 0, 0, "not here")));
        Assert.False(NativeInputEvents.IsInstalled);
    }
}
