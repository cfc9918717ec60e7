using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Level;

namespace Mendland.Game.Tests.Characters;

/// <summary>
/// Small level objects for the character's interaction tests, built the way the content builds them:
/// a tagged object's first collider is the trigger the character meets; solid colliders sit on
/// untagged children.
/// </summary>
internal static class LevelFixtures
{
    /// <summary>
    /// A detail piece with one model (trail and marker), a kinematic body and both colliders off, as
    /// the template holds it; <paramref name="collectable"/> switches its take collider on at once.
    /// </summary>
    public static ObjectTemplate DetailTemplate(bool collectable = false) => new("Detail", host =>
    {
        var root = host.CreateObject("Detail");
        root.Tag = Player.DetailTag;
        var take = root.AddComponent<SphereCollider>();
        take.Radius = 0.3f;
        take.IsTrigger = true;
        take.Enabled = collectable;
        var body = root.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var ground = host.CreateObject("DetailGround", root);
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(0.3f);
        groundCollider.Enabled = false;
        var model = host.CreateObject("Model", root);
        host.CreateObject("Trail", model).SetActive(false);
        host.CreateObject("Marker", model);
        var detail = root.AddComponent<Detail>();
        detail._models = [model];
        detail._rb = body;
        detail._groundCollider = groundCollider;
        detail._takeCollider = take;
        return root;
    });

    /// <summary>
    /// A repairable object that needs <paramref name="countToRepair"/> pieces: a trigger box of 2 × 2 × 2
    /// around its origin, its stand point 2 units behind it (−z) and its repair point 1.5 units above it.
    /// </summary>
    public static RepairableObject Repairable(Host host, Vector3 position, int countToRepair)
    {
        var template = new ObjectTemplate("Repairable", h =>
        {
            var root = h.CreateObject("Repairable");
            root.Tag = Player.RepairableTag;
            var trigger = root.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(2f);
            trigger.Center = new Vector3(0f, 1f, 0f);
            trigger.IsTrigger = true;

            var stand = h.CreateObject("StandPoint", root);
            stand.Transform.LocalPosition = new Vector3(0f, 0f, -2f);
            var point = h.CreateObject("RepairPoint", root);
            point.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);

            var model = h.CreateObject("Model", root).AddComponent<BlendShapeRenderer>();
            var cube = Mesh.Cube();
            var offsets = new Vector3[cube.VertexCount];
            Array.Fill(offsets, new Vector3(0f, -0.2f, 0f));
            model.Mesh = new BlendShapeMesh(cube, new BlendShape("Broken", offsets));

            var bar = h.CreateObject("Bar", root);
            bar.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            var pivot = h.CreateObject("Fill", bar);
            var counter = h.CreateObject("Counter", root).AddComponent<WorldText>();
            var finish = h.CreateObject("Finish", root).AddComponent<ParticleEffect>();
            finish.PlayOnActivation = false;
            var glow = h.CreateObject("Glow", root);

            var repairable = root.AddComponent<RepairableObject>();
            repairable.StandPoint = stand.Transform;
            repairable.RepaitDetailPoint = point.Transform;
            repairable._countToRepair = countToRepair;
            repairable._blendshapePart = model;
            repairable._healthbar = bar.Transform;
            repairable._healthbarPivot = pivot.Transform;
            repairable._counterText = counter;
            repairable._moneyBag = MoneyBagTemplate();
            repairable._finishParticle = finish;
            repairable._glow = glow;
            return root;
        });

        return host.Instantiate(template, position).GetComponent<RepairableObject>()!;
    }

    /// <summary>A money bag: a trigger sphere on the tagged root and a first child that vanishes when it is collected.</summary>
    public static ObjectTemplate MoneyBagTemplate() => new("MoneyBag", host =>
    {
        var root = host.CreateObject("MoneyBag");
        root.Tag = Player.MoneyBagTag;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = 0.5f;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.IsTrigger = true;
        host.CreateObject("Coins", root);
        host.CreateObject("Sack", root);
        return root;
    });

    /// <summary>
    /// A breakable object with a hit zone of 3 × 2 × 3 around its origin, a small solid core on an
    /// untagged child, <paramref name="health"/> strikes of health and one piece per strike.
    /// </summary>
    public static DestroyableObject Destroyable(Host host, Vector3 position, int health, int piecesPerHit = 1, float respawnTime = 5f)
    {
        var template = new ObjectTemplate("Destroyable", h =>
        {
            var root = h.CreateObject("Destroyable");
            root.Tag = Player.DestroyableTag;
            var zone = root.AddComponent<BoxCollider>();
            zone.Size = new Vector3(3f, 2f, 3f);
            zone.Center = new Vector3(0f, 1f, 0f);
            zone.IsTrigger = true;

            var core = h.CreateObject("Core", root);
            var walk = core.AddComponent<BoxCollider>();
            walk.Size = new Vector3(0.4f, 1f, 0.4f);
            walk.Center = new Vector3(0f, 0.5f, 0f);

            var model = h.CreateObject("Model", root);
            var parts = new SceneObject[2 * health];
            for (var i = 0; i < parts.Length; i++)
            {
                var part = h.CreateObject("Part" + i, model);
                part.Transform.LocalPosition = new Vector3(0f, 0.1f * i, 0f);
                var body = part.AddComponent<PhysicsBody>();
                body.IsKinematic = true;
                parts[i] = part;
            }

            var bar = h.CreateObject("Bar", root);
            bar.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
            var pivot = h.CreateObject("Fill", bar);
            var counter = h.CreateObject("Counter", root).AddComponent<WorldText>();
            var alive = h.CreateObject("Alive", root);

            var destroyable = root.AddComponent<DestroyableObject>();
            destroyable._modelParts = parts;
            destroyable._currentHealth = health;
            destroyable._countOfDetailPerHit = piecesPerHit;
            destroyable._detailTemplate = DetailTemplate();
            destroyable._hitCollider = zone;
            destroyable._walkCollider = walk;
            destroyable._aliveParticle = alive;
            destroyable._respawnTime = respawnTime;
            destroyable._healthbar = bar.Transform;
            destroyable._healthbarPivot = pivot.Transform;
            destroyable._counterText = counter;
            return root;
        });

        return host.Instantiate(template, position).GetComponent<DestroyableObject>()!;
    }
}
