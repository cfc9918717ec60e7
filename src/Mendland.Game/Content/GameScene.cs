using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Content.Levels;
using Mendland.Game.Content.Templates;
using Mendland.Game.Flow;

namespace Mendland.Game.Content;

/// <summary>
/// The game scene, loaded afresh for every level: the level's layout (chosen by the stored level
/// number, as the game manager reads it), the character, the camera rig, the light, the game
/// manager and the screen.
/// </summary>
public static class GameScene
{
    /// <summary>The layouts levels are drawn from; tests may replace it.</summary>
    public static LevelLibrary Library { get; set; } = LevelLibrary.Shipped;

    public static void Build(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach (var fault in Library.Faults)
        {
            host.Services.Diagnostics.ReportOnce(fault, fault);
        }

        var level = host.Services.Settings.GetInt(StoredKeys.Level);
        var layout = Library.ForLevel(level);
        BuildLevel(host, layout);
    }

    /// <summary>Builds the scene for one layout.</summary>
    public static void BuildLevel(Host host, LevelLayout layout)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(layout);

        var sun = host.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.AmbientColor = new Color(0.5f, 0.52f, 0.6f, 1f);

        var g = layout.GroundColor;
        SceneryTemplates.BuildGround(host, layout.GroundSize, new Color(g.X, g.Y, g.Z, 1f));
        foreach (var d in layout.Decorations)
        {
            SceneryTemplates.BuildDecoration(host, d.Kind, Ground(d.Position), d.Yaw, d.Scale);
        }

        var start = Ground(layout.PlayerStart);
        var character = host.Instantiate(CharacterTemplate.Create(), start);
        var rig = CameraRigTemplate.Build(host, character.Transform, start);
        rig.Tag = Camera.MainCameraTag;
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromHex("#9ED8F0");

        host.CreateObject("GameManager").AddComponent<GameManager>();
    }

    private static Vector3 Ground(Vector2 p) => new(p.X, 0, p.Y);
}
