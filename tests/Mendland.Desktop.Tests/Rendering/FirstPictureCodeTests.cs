using Mendland.Desktop.Rendering;

namespace Mendland.Desktop.Tests.Rendering;

public class FirstPictureCodeTests
{
    [Fact]
    public async Task TheFirstPicturesFrameworkCode_CompilesOnAPoolThread_WithoutAWindow()
    {
        // The window's start runs it while the window opens: it must need no window and no game.
        await Task.Run(FirstPictureCode.Compile);
        await Task.Run(FirstPictureCode.Compile);
    }
}
