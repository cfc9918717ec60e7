using Mendland.Desktop.Rendering;
using Mendland.Game.Flow;

namespace Mendland.Desktop.Tests.Window;

/// <summary>
/// The texts of the screen as the window would draw them, in pixels: in a 1280x720 window every
/// text and button is at least as large as in the 540x960 portrait window, in a 1920x1080 one
/// larger still, and a portrait window of another height scales them with it.
/// </summary>
[Collection(GameInProcess.Name)]
public class ReadableTextTests
{
    private static readonly string[] Buttons = ["StartButton", "SoundButton", "VibrateButton", "MoneyPanel"];

    [Fact]
    public void TextsAndButtons_AreAtLeastAsLargeInLandscape_AsInThePortraitWindow_AndGrowWithTheWindow()
    {
        var portrait = Measure(540, 960);
        var landscape = Measure(1280, 720);
        var large = Measure(1920, 1080);
        var tall = Measure(720, 1280);

        Assert.Contains("START", portrait.Texts.Keys);
        Assert.Contains("Level 2", portrait.Texts.Keys);
        foreach (var (text, size) in portrait.Texts)
        {
            Assert.True(landscape.Texts[text] >= size - 0.01f, $"\"{text}\" is {landscape.Texts[text]:0.0} px at 1280x720, {size:0.0} px at 540x960");
            Assert.True(large.Texts[text] > landscape.Texts[text] * 1.4f, $"\"{text}\" grows at 1920x1080 ({large.Texts[text]:0.0} px)");
            Assert.Equal(size * 1280f / 960f, tall.Texts[text], 0.05f);
        }

        foreach (var button in Buttons)
        {
            Assert.True(landscape.Heights[button] >= portrait.Heights[button] - 0.01f, $"{button} is {landscape.Heights[button]:0.0} px high at 1280x720, {portrait.Heights[button]:0.0} px at 540x960");
            Assert.True(large.Heights[button] > landscape.Heights[button] * 1.4f, $"{button} grows at 1920x1080");
        }
    }

    private static (Dictionary<string, float> Texts, Dictionary<string, float> Heights) Measure(int width, int height)
    {
        using var model = new GameModel(width, height, seed: 1);
        model.Host.Services.Settings.SetInt(StoredKeys.Level, 2);
        model.Host.Services.Settings.SetInt(StoredKeys.FTUE, 1);
        model.Frames(90);
        var texts = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var item in model.Screen())
        {
            if (item.Kind == ScreenItemKind.Text && item.Text is { Length: > 0 } text)
            {
                texts[text] = Math.Max(texts.GetValueOrDefault(text), item.TextSize);
            }
        }

        var heights = Buttons.ToDictionary(b => b, b => model.Item(b).Size.Y, StringComparer.Ordinal);
        return (texts, heights);
    }
}
