/*
 * Hands the audio output an open attempt that has already completed with false, then checks that
 * it reports once, is not ready and returns null from Start.
 */
using Mendland.Desktop.Audio;
using Mendland.Engine.Audio;

namespace Mendland.Desktop.Tests.Audio;

public class AudioOutputTests
{
    [Fact]
    public void ADeviceOpenedAheadThatFailed_IsReportedOnce_AndPlaysNothing()
    {
        var reports = new List<string>();
        using var output = AudioOutput.Open(reports.Add, Task.FromResult(false));
        Assert.False(output.IsReady);
        Assert.Single(reports);
        Assert.Null(output.Start(new AudioClip("tone", [0.5f, -0.5f], 22050), 1f));
    }
}
