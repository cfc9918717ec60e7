using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Content.Autoplay;
using Mendland.Game.Content.Levels;
using Mendland.Game.Content.Templates;
using Mendland.Game.Flow;
using Mendland.Game.Level;

namespace Mendland.Game.Content;

/// <summary>
/// The game scene, loaded afresh for every level: the layout that the stored level number picks
/// (the number the game manager reads at its creation), with its ground, scenery, breakable props
/// and repairable objects; the character, the camera rig and the light; the game manager with its
/// effects; the screen; the level's flow; and, when a bot plays, the bot. The workshop's upgrades
/// are read once here: a purchase on the start menu shows from the next level's scene.
/// </summary>
public static class GameScene
{
    public static void Build(Host host, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        var library = options.Library;
        foreach (var fault in library.Faults)
        {
            host.Services.Diagnostics.ReportOnce(fault, fault);
        }

        var level = StoredProgress.Level(host.Services);
        BuildLevel(host, library.ForLevel(level), level, options);
    }

    /// <summary>Builds the scene for one layout, played as level <paramref name="level"/>.</summary>
    public static void BuildLevel(Host host, LevelLayout layout, int level, GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(options);

        var sun = host.CreateObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(55, 35, 0);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.AmbientColor = new Color(0.5f, 0.52f, 0.6f, 1f);

        // The layout is placed with its character start where the camera's follow point begins to
        // follow (world z = DOWN_CAMERA_DELTA), so that the view follows the character from its first
        // steps up the level and comes to rest over the level's far half.
        var origin = new Vector3(0, 0, FollowPlayerPoint.DOWN_CAMERA_DELTA - layout.PlayerStart.Y);
        Vector3 Ground(Vector2 p) => origin + new Vector3(p.X, 0, p.Y);

        var g = layout.GroundColor;
        SceneryTemplates.BuildGround(host, layout.GroundSize, new Color(g.X, g.Y, g.Z, 1f)).Transform.Position = origin;
        foreach (var d in layout.Decorations)
        {
            SceneryTemplates.BuildDecoration(host, d.Kind, Ground(d.Position), d.Yaw, d.Scale);
        }

        var strongArm = Workshop.Level(host.Services, UpgradeKind.StrongArm);
        var detail = DetailTemplate.Create();
        var breakables = new List<DestroyableObject>();
        foreach (var b in layout.Breakables)
        {
            var template = BreakablePropTemplate.Create(b.Kind, b.Health, Workshop.PiecesPerHit(b.PiecesPerHit, strongArm), b.RespawnTime, detail);
            breakables.Add(host.Instantiate(template, Ground(b.Position)).GetComponent<DestroyableObject>()!);
        }

        var moneyBag = MoneyBagTemplate.Create();
        var stages = new List<RepairableObject>[3];
        for (var s = 0; s < 3; s++)
        {
            stages[s] = [];
        }

        foreach (var r in layout.Repairables)
        {
            var template = RepairableTemplate.Create(r.Kind, r.CountToRepair, moneyBag);
            var copy = host.Instantiate(template, Ground(r.Position), EulerYaw(r.Yaw));
            stages[r.Stage - 1].Add(copy.GetComponent<RepairableObject>()!);
        }

        var start = Ground(layout.PlayerStart);
        var character = host.Instantiate(CharacterTemplate.Create(Workshop.WornOutfit(host.Services), Workshop.Speed(Workshop.Level(host.Services, UpgradeKind.Stride))), start);
        var rig = CameraRigTemplate.Build(host, character.Transform, start);
        rig.Tag = Camera.MainCameraTag;
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Color.FromHex("#9ED8F0");

        var manager = host.CreateObject("GameManager").AddComponent<GameManager>();
        manager._moneyBagParticle = EffectTemplates.MoneyBurst();
        manager._moneyPrize = EffectTemplates.Prize();
        manager._hitSplashParticle = EffectTemplates.HitSplash();

        ScreenBuilder.Build(host);

        var flow = host.CreateObject("LevelFlow").AddComponent<LevelFlow>();
        flow._stages = [.. stages.Select(s => s.ToArray())];
        flow._breakables = [.. breakables];
        flow._teachDragging = level <= 1;
        if (flow._teachDragging)
        {
            flow._hintArrow = HintArrow.Build(host);
        }
        flow._stats = options.Stats;

        if (options.Autoplay)
        {
            var bot = host.CreateObject("AutoplayBot").AddComponent<AutoplayBot>();
            bot._stats = options.Stats;
            bot._buyUpgrades = options.AutoplayUpgrades;
        }
    }

    private static Quaternion EulerYaw(float yaw) => Euler.ToQuaternion(new Vector3(0, yaw, 0));
}
