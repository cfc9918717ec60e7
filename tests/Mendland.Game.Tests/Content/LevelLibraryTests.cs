/*
 * Checks the level layouts from the JSON text of one file up to the choice of a layout for a level
 * number. LevelLayoutReader.Read returns a layout or throws an exception that names the file and
 * the field. LevelLibrary.FromFiles turns such a failure into a fault line and a substitute
 * layout, ForLevel picks by level number, and Scale fits a layout to a level. The tests on
 * LevelLibrary.Shipped hold the content itself to rules, so an edit to a layout can fail them
 * without a change of code.
 */
using Mendland.Game.Content.Levels;
using Mendland.Game.Content.Templates;

namespace Mendland.Game.Tests.Content;

public class LevelLibraryTests
{
    /// <summary>
    /// Other tests edit this text by exact match, so its spacing and field order matter. For
    /// example, "stage": 3 followed by a closing brace matches the first cart only, because the
    /// second goes on with fromLevel.
    /// </summary>
    private const string Good = """
        { "name": "Test", "groundSize": [20, 20], "groundColor": "#80C060", "playerStart": [0, -8],
          "breakables": [ { "kind": "crate", "x": 0, "z": 0, "health": 2, "piecesPerHit": 2, "respawnTime": 3 } ],
          "repairables": [
            { "kind": "bench", "x": -5, "z": 5, "countToRepair": 3, "stage": 1 },
            { "kind": "well", "x": 5, "z": 5, "countToRepair": 3, "stage": 2 },
            { "kind": "cart", "x": 0, "z": 8, "countToRepair": 3, "stage": 3 },
            { "kind": "cart", "x": 6, "z": 8, "countToRepair": 3, "stage": 3, "fromLevel": 6 } ] }
        """;

    [Fact]
    public void ShippedLayouts_AllPassTheirCheck_AndThereAreTwelve()
    {
        var library = LevelLibrary.Shipped;
        Assert.Empty(library.Faults);
        Assert.Equal(12, library.Layouts.Count);
        Assert.Equal(12, library.Layouts.Select(l => l.Name).Distinct().Count());
        Assert.Equal(12, library.Layouts.Select(l => l.GroundColor).Distinct().Count());
        Assert.All(library.Layouts, l => Assert.True(l.Repairables.Count(r => r.FromLevel == 1) >= 3, l.Name));
        Assert.All(library.Layouts, l => Assert.All(l.Breakables, b => Assert.True(b.RespawnTime >= 1.5f)));

        // An object that joins after the difficulty stops growing would never be seen.
        Assert.All(library.Layouts, l => Assert.All(l.Repairables, r => Assert.True(r.FromLevel <= LevelLibrary.DifficultyCap, $"{l.Name}: {r.Kind} from level {r.FromLevel}")));
    }

    [Fact]
    public void EveryKindTheTemplatesOffer_IsPlayedBySomeShippedLayout()
    {
        // The check runs from the offered kinds to the layouts, so a kind added to a template or
        // to the reader fails here until some shipped layout places it.
        var layouts = LevelLibrary.Shipped.Layouts;
        Assert.All(BreakablePropTemplate.Kinds, k => Assert.Contains(layouts, l => l.Breakables.Any(b => b.Kind == k)));
        Assert.All(RepairableTemplate.Kinds, k => Assert.Contains(layouts, l => l.Repairables.Any(r => r.Kind == k)));
        Assert.All(LevelLayoutReader.DecorationKinds, k => Assert.Contains(layouts, l => l.Decorations.Any(d => d.Kind == k)));
    }

    [Fact]
    public void NoShippedLayout_OutgrowsTheFarm_TheLargestOne_ThatThePerformanceFiguresAreTakenOn()
    {
        var layouts = LevelLibrary.Shipped.Layouts;
        var farm = Assert.Single(layouts, l => l.Name == "Old Farm");
        // Level 29 maps to index 28 % 12 = 4, so the farm has to stay fifth in the library;
        // reordering the layouts breaks this.
        Assert.Same(farm, layouts[(29 - 1) % layouts.Count]);
        static float Area(LevelLayout l) => l.GroundSize.X * l.GroundSize.Y;

        // Every unit of a prop's health is two parts with a body of their own.
        static int PropParts(LevelLayout l) => l.Breakables.Sum(b => 2 * b.Health);
        // The measures are compared one by one, so a layout that exceeds the farm in a single one
        // fails even if it is smaller in the rest. The farm itself passes because equality is
        // allowed.
        Assert.All(layouts, l =>
        {
            Assert.True(Area(l) <= Area(farm), l.Name);
            Assert.True(PropParts(l) <= PropParts(farm), l.Name);
            Assert.True(l.Breakables.Count <= farm.Breakables.Count, l.Name);
            Assert.True(l.Repairables.Count <= farm.Repairables.Count, l.Name);
            Assert.True(l.Decorations.Count <= farm.Decorations.Count, l.Name);
        });
    }

    /// <summary>
    /// Level 13 wraps to index 12 % 12 = 0, and level 29 gives 28 % 12 = 4. Zero and negative
    /// levels fall back to the first layout instead of giving a negative index.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(6, 5)]
    [InlineData(7, 6)]
    [InlineData(12, 11)]
    [InlineData(13, 0)]
    [InlineData(29, 4)]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(int.MaxValue, (int.MaxValue - 1) % 12)]
    public void LevelN_PlaysLayoutNMinusOneModCount(int level, int expectedIndex)
    {
        var library = LevelLibrary.Shipped;
        // The expected indexes are worked out for twelve layouts, so another count should fail
        // here first, not as a puzzling name mismatch.
        Assert.Equal(12, library.Layouts.Count);
        Assert.Equal(library.Layouts[expectedIndex].Name, library.ForLevel(level).Name);
    }

    [Fact]
    public void Difficulty_GrowsWithTheLevel_UpToTheCap()
    {
        var layout = LevelLayoutReader.Read("t.json", Good);
        int Pieces(int level) => LevelLibrary.Scale(layout, level).Repairables.Sum(r => r.CountToRepair);
        Assert.Equal(3, LevelLibrary.Scale(layout, 1).Repairables.Count);
        // The second cart has fromLevel 6, so it is left out at level 1 and joins here as the
        // fourth object.
        Assert.Equal(4, LevelLibrary.Scale(layout, 6).Repairables.Count);
        Assert.True(Pieces(1) < Pieces(6));
        // No object joins after level 6 in this layout, so this growth has to come from higher
        // piece counts.
        Assert.True(Pieces(6) < Pieces(20));
        Assert.Equal(Pieces(20), Pieces(21));
        Assert.Equal(Pieces(20), Pieces(int.MaxValue));
    }

    /// <summary>
    /// A fault that concerns the text as a whole, such as invalid JSON or a root that is not an
    /// object, is reported under "(file)". In the last case the start at 30 lies off a ground that
    /// is 20 long.
    /// </summary>
    [Theory]
    [InlineData("{", "(file)")]
    [InlineData("[]", "(file)")]
    [InlineData("""{ "name": "x" }""", "groundSize")]
    [InlineData("""{"name":"x","groundSize":[20,20],"groundColor":"green","playerStart":[0,0],"breakables":[],"repairables":[]}""", "groundColor")]
    [InlineData("""{"name":"x","groundSize":[20,20],"groundColor":"#00FF00","playerStart":[0,30],"breakables":[],"repairables":[]}""", "playerStart")]
    public void BrokenFile_IsReportedWithItsFileAndField(string json, string field)
    {
        var e = Assert.Throws<LevelLayoutException>(() => LevelLayoutReader.Read("bad.json", json));
        Assert.Equal("bad.json", e.SourceName);
        Assert.Equal(field, e.Field);
        Assert.Contains("bad.json", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Faults inside a list carry the zero-based index of the entry. The last case leaves the
    /// stages 1, 1, 3 and 3, so stage 2 has no object and the list as a whole is named.
    /// </summary>
    [Theory]
    [InlineData("\"respawnTime\": 3", "\"respawnTime\": 1.2", "breakables[0].respawnTime")]
    [InlineData("\"kind\": \"crate\"", "\"kind\": \"piano\"", "breakables[0].kind")]
    [InlineData("\"stage\": 3 }", "\"stage\": 4 }", "repairables[2].stage")]
    [InlineData("\"countToRepair\": 3, \"stage\": 1", "\"countToRepair\": 0, \"stage\": 1", "repairables[0].countToRepair")]
    [InlineData("\"stage\": 2", "\"stage\": 1", "repairables")]
    public void FieldFaults_NameTheField(string from, string to, string field)
    {
        // If the searched text no longer occurs in Good, the replacement changes nothing, the read
        // succeeds and Assert.Throws fails.
        var e = Assert.Throws<LevelLayoutException>(() => LevelLayoutReader.Read("f.json", Good.Replace(from, to, StringComparison.Ordinal)));
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void BrokenFile_IsReplacedByTheBuiltInLayout_AndTheGameGoesOn()
    {
        var library = LevelLibrary.FromFiles([("a.json", Good), ("b.json", "{ broken")]);
        Assert.Equal(2, library.Layouts.Count);
        Assert.Single(library.Faults);
        Assert.Contains("b.json", library.Faults[0], StringComparison.Ordinal);
        // The substitute takes the place of the broken file, so level 2 still maps to index 1 and
        // the good file keeps level 1.
        Assert.Equal(LevelLibrary.BuiltIn().Name, library.ForLevel(2).Name);
        Assert.Equal("Test", library.ForLevel(1).Name);
    }
}
