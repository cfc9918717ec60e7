/*
 * Feeds the layout reader and the level library with 300 texts generated around one valid layout,
 * and separately with a text over the size limit. Each generated text is first read alone and then
 * placed in a library beside the valid one, so a bad file is also shown not to disturb its
 * neighbour.
 */
using System.Text;
using FsCheck.Fluent;
using Mendland.Engine.Tests.Robustness;
using Mendland.Game.Content.Levels;

namespace Mendland.Game.Tests.Robustness;

/// <summary>
/// Whatever a level layout file holds, reading it ends at once with a layout or a fault that
/// names the file, and a library of such files always has a playable layout in each place.
/// </summary>
public class LayoutReaderProperties
{
    /// <summary>
    /// Serves both as the seed of the generated texts and as the second file of the library, where
    /// its name "Test" identifies it.
    /// </summary>
    private const string Good = """
        { "name": "Test", "groundSize": [20, 20], "groundColor": "#80C060", "playerStart": [0, -8],
          "breakables": [ { "kind": "crate", "x": 0, "z": 0, "health": 2, "piecesPerHit": 2, "respawnTime": 3 } ],
          "repairables": [
            { "kind": "bench", "x": -5, "z": 5, "countToRepair": 3, "stage": 1 },
            { "kind": "well", "x": 5, "z": 5, "countToRepair": 3, "stage": 2, "yaw": 90 },
            { "kind": "cart", "x": 0, "z": 8, "countToRepair": 3, "stage": 3 } ],
          "decorations": [ { "kind": "tree", "x": 8, "z": -8 } ] }
        """;

    [Fact]
    public void Any_text_reads_as_a_layout_or_a_named_fault_and_the_library_falls_back()
    {
        int cases = 0;
        int faults = 0;
        Prop.ForAll(HostileInput.Around(Good), content =>
        {
            cases++;
            string text = Encoding.UTF8.GetString(content);
            // Reading runs in a task so that a hang fails after 10 s instead of blocking the run.
            // Only LevelLayoutException is caught; another exception resurfaces from Wait and
            // fails the property.
            var reading = Task.Run(() =>
            {
                try
                {
                    return LevelLayoutReader.Read("hostile.json", text) is not null;
                }
                catch (LevelLayoutException e)
                {
                    faults++;
                    return e.Message.Contains("hostile.json", StringComparison.Ordinal);
                }
            });
            if (!reading.Wait(TimeSpan.FromSeconds(10)) || !reading.Result)
            {
                return false;
            }

            // Whatever a.json holds, there must be two layouts, with b.json still answering for
            // level 2.
            var library = LevelLibrary.FromFiles([("a.json", text), ("b.json", Good)]);
            return library.Layouts.Count == 2 && library.ForLevel(1) is not null && library.ForLevel(2).Name == "Test";
        }).CheckWith(HostileInput.Config());

        Assert.Equal(300, cases);
        // Guards the generator: at least half of the texts must be faulty, yet at least one must
        // be readable, so both paths are exercised.
        Assert.InRange(faults, 150, 299);
    }

    [Fact]
    public void A_text_over_a_mebibyte_is_refused_before_it_is_parsed()
    {
        // The name alone fills the limit, and the JSON around it adds 11 characters.
        string huge = "{\"name\":\"" + new string('a', LevelLayoutReader.MaxFileBytes) + "\"}";
        var e = Assert.Throws<LevelLayoutException>(() => LevelLayoutReader.Read("big.json", huge));
        Assert.Contains("larger than", e.Message, StringComparison.Ordinal);
    }
}
