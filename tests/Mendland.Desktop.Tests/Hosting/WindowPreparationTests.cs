/*
 * Checks the preparation of the window's parts ahead of the window itself: icon, input functions,
 * fonts and audio. Fonts and audio are handed over once, and whoever takes them must release them;
 * Abandon lets go of what nobody took.
 */
using Mendland.Desktop.Audio;
using Mendland.Desktop.Hosting;
using Mendland.Desktop.Rendering;

namespace Mendland.Desktop.Tests.Hosting;

/// <summary>
/// The preparation opens the process's one audio device: these tests run alone, so that no other
/// test's window run in this process shares it.
/// </summary>
[Collection(Window.GameInProcess.Name)]
public class WindowPreparationTests
{
    [Fact]
    public void APreparationStartedFromAnotherThread_HandsEachPartOnce_WithoutAWindow()
    {
        var prepared = new WindowPreparation((540, 960));
        var starter = new Thread(prepared.Start);
        starter.Start();
        starter.Join();
        // A second start, now from the test's own thread, must not prepare the parts again.
        prepared.Start();
        prepared.LogRouted();

        // Four bytes for each pixel of the square icon.
        Assert.Equal(WindowIcon.Side * WindowIcon.Side * 4, prepared.IconPixels().Length);
        if (OperatingSystem.IsLinux())
        {
            Assert.Null(prepared.InputFunctions().Why);
        }

        using (var fonts = prepared.TakeFonts())
        {
            Assert.NotNull(fonts);
            Assert.Equal(FontLibrary.FirstPictureClasses(540, 960).Length, fonts.Count);
            using var raster = fonts.Take(32);
            Assert.Equal(32, raster?.Size);
        }

        // The first call passed ownership on, so nothing is left to hand out.
        Assert.Null(prepared.TakeFonts());
        var audio = prepared.TakeAudio();
        Assert.NotNull(audio);
        // The taker has to close the audio itself, since Abandon below no longer holds it.
        AudioOutput.CloseUnused(audio);
        Assert.Null(prepared.TakeAudio());

        // Nothing is left to let go.
        prepared.Abandon();
    }

    [Fact]
    public void APreparationNeverStarted_IsStartedWhenAbandoned_AndLetsGoOfItsParts()
    {
        var prepared = new WindowPreparation((540, 960));
        prepared.LogRouted();
        prepared.Abandon();
        // Abandoned parts cannot be taken any more.
        Assert.Null(prepared.TakeFonts());
        Assert.Null(prepared.TakeAudio());
    }
}
