/*
 * Checks what the camera shows while a character hands pieces to a broken object, and where the
 * rig goes afterwards. RepairScene sets up the situation: it fills the bag, then places the object
 * within reach, so the hand-over begins as the tests step the scene. The tests read the rig's
 * current state and the camera's transform after each step. Positions are judged only once a state
 * has lasted BlendTime, because before that the camera is still between two views.
 */
using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Characters;
using Mendland.Game.Content.Templates;
using Mendland.Game.Level;
using Mendland.Game.Tests.Characters;

namespace Mendland.Game.Tests.Content;

public class CameraRigViewTests
{
    // A character beside a bench, with the rig's graph on the scene's camera and pieces in the bag.
    private sealed class RepairScene : IDisposable
    {
        /// <summary>
        /// The order matters: the screen size and graph are set first, the pieces are collected and
        /// counted next, and only then does the object appear. Were it there earlier, it could take
        /// pieces before the bag held the number the test asked for.
        /// </summary>
        public RepairScene(int countToRepair, int pieces, string kind = RepairableTemplate.Bench, int width = 1080, int height = 1920)
        {
            Scene = new CharacterScene();
            Scene.Host.Pointer.SetScreenSize(width, height);
            var point = Scene.Host.CreateObject("FollowPoint").Transform;
            point.Position = Scene.Position;
            Scene.CameraAnimator.Graph = new CameraRigGraph(point, Scene.Character.Transform);
            FollowPoint = point;
            for (var i = 0; i < pieces; i++)
            {
                // Pieces appear just above and ahead of the character; the 30 steps below give
                // them time to be picked up.
                Scene.Host.Instantiate(LevelFixtures.DetailTemplate(collectable: true), Scene.Position + new Vector3(0f, 1f, 0.3f));
            }

            Scene.Steps(30);
            Assert.Equal(pieces, Scene.Player._detailCount);
            var template = RepairableTemplate.Create(kind, countToRepair, MoneyBagTemplate.Create());
            // Half the footprint's depth plus 0.9 keeps the character equally far from the edge of
            // every kind: a footprint 2 deep puts the centre 1.9 ahead.
            var reach = (RepairableTemplate.FootprintOf(kind).Z / 2f) + 0.9f;
            Bench = Scene.Host.Instantiate(template, Scene.Position + new Vector3(0f, 0f, reach)).GetComponent<RepairableObject>()!;
        }

        public CharacterScene Scene { get; }

        public Transform FollowPoint { get; }

        public RepairableObject Bench { get; }

        public Transform Camera => Scene.Camera.Transform;

        public string? View => Scene.CameraAnimator.CurrentState;

        // How far the bench's repair point lies from the middle of the picture.
        public float OffCentre()
        {
            // Crossing with the unit forward vector leaves only the distance from the line of
            // sight: an offset of (3, 0, 4) seen along +z gives 3.
            var p = Bench.RepaitDetailPoint.Position - Camera.Position;
            return Vector3.Cross(p, Camera.Forward).Length();
        }

        // Where a point lies in the picture of a camera with the default field of view: x and y
        // run from −1 to 1 across the picture, for a window of the given shape.
        public Vector2 InPicture(Vector3 point, float aspect)
        {
            var d = point - Camera.Position;
            // Dividing by depth makes this a perspective projection, valid only for points in
            // front of the camera. The tangent of 25 degrees is about 0.466, so at depth 10 a
            // point 4.66 above the axis lands at y = 1. The width is scaled by the aspect as well.
            float depth = Vector3.Dot(d, Camera.Forward);
            float half = MathF.Tan(25f * MathF.PI / 180f);
            return new Vector2(Vector3.Dot(d, Camera.Right) / (depth * half * aspect), Vector3.Dot(d, Camera.Up) / (depth * half));
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void AHandOverThatCompletesTheRepair_IsFramedOnTheObject_ThenTheRigLeadsItselfIntoTheRepairDoneView_AndBack()
    {
        // Two pieces for a need of two, so this one hand-over completes the repair.
        using var r = new RepairScene(countToRepair: 2, pieces: 2);
        var seen = new List<string>();
        float repairingDistance = 0f, doneDistance = 0f;
        for (var i = 0; i < 300; i++)
        {
            r.Scene.Steps(1);
            // A state is added only when it differs from the last one, so a long stay counts once
            // while a return to an earlier state would show up as a new entry.
            if (r.View is { } v && (seen.Count == 0 || seen[^1] != v))
            {
                seen.Add(v);
            }

            float sinceChange = r.Scene.CameraAnimator.StateTime;
            // The distance is overwritten on every settled frame, so the last one in the state is
            // kept.
            if (sinceChange >= CameraRigGraph.BlendTime && r.View == nameof(CameraStates.RepairingCamera))
            {
                Assert.True(r.OffCentre() < 1.2f, $"the bench lies {r.OffCentre()} off the middle of the repairing view");
                repairingDistance = Vector3.Distance(r.Camera.Position, r.Bench.Transform.Position);
            }

            if (sinceChange >= CameraRigGraph.BlendTime && r.View == nameof(CameraStates.RepairDoneCamera))
            {
                doneDistance = Vector3.Distance(r.Camera.Position, r.Bench.Transform.Position);
            }
        }

        Assert.Equal(["RepairingCamera", "RepairDoneCamera", "MovingCamera"], seen);
        Assert.InRange(repairingDistance, 5f, 12f);
        // This also fails if the repair-done view never settled, as its distance would still be 0.
        Assert.True(doneDistance > repairingDistance);

        // Only the rig went there: the camera's control never left the states the game set.
        Assert.Equal(CameraStates.MovingCamera, r.Scene.Camera.CameraState);
        Assert.DoesNotContain("Change camera state to RepairDoneCamera", r.Scene.DebugLines);

        // The expected position is worked out from the follow point and the character where they
        // now stand, so the check holds wherever the scene has placed them.
        var (position, _) = CameraRigGraph.MovingView(CameraRigGraph.MovingAnchor(r.FollowPoint.Position, r.Scene.Position));
        Assert.True(Vector3.Distance(position, r.Camera.Position) < 1e-2f, $"camera at {r.Camera.Position}, its moving view at {position}");
    }

    [Fact]
    public void AHandOverThatLeavesTheObjectBroken_NeverShowsTheRepairDoneView()
    {
        // Two pieces against a need of five leave the object three short, so the rig must go
        // straight back to the moving view.
        using var r = new RepairScene(countToRepair: 5, pieces: 2);
        var seen = new HashSet<string>();
        for (var i = 0; i < 300; i++)
        {
            r.Scene.Steps(1);
            seen.Add(r.View ?? "");
        }

        Assert.Contains(nameof(CameraStates.RepairingCamera), seen);
        Assert.DoesNotContain(nameof(CameraStates.RepairDoneCamera), seen);
        Assert.Equal(nameof(CameraStates.MovingCamera), r.View);
    }

    [Theory]
    [InlineData(RepairableTemplate.Bench, 540, 960)]
    [InlineData(RepairableTemplate.Windmill, 540, 960)]
    [InlineData(RepairableTemplate.Windmill, 960, 1280)]
    [InlineData(RepairableTemplate.Well, 1280, 720)]
    [InlineData(RepairableTemplate.Windmill, 1920, 1080)]
    public void TheRepairingView_HoldsTheObjectsCounterAndTheCharacterInThePicture_AtEveryWindowShape(string kind, int width, int height)
    {
        // Nine needed and two given keep the object unfinished, so the repairing view is not
        // followed by the repair-done view.
        using var r = new RepairScene(countToRepair: 9, pieces: 2, kind, width, height);
        float aspect = (float)width / height;
        var counter = r.Bench.Transform.Find("Counter")!;
        var checkedFrames = 0;
        for (var i = 0; i < 120; i++)
        {
            r.Scene.Steps(1);
            if (r.View != nameof(CameraStates.RepairingCamera) || r.Scene.CameraAnimator.StateTime < CameraRigGraph.BlendTime)
            {
                continue;
            }

            checkedFrames++;
            foreach (var (what, point) in new[] { ("counter", counter.Position), ("head", r.Scene.Position + new Vector3(0f, 1.9f, 0f)), ("feet", r.Scene.Position) })
            {
                var p = r.InPicture(point, aspect);
                // The picture's edge lies at 1, so 0.95 keeps a small margin inside it on all
                // sides.
                Assert.True(MathF.Abs(p.X) < 0.95f && MathF.Abs(p.Y) < 0.95f, $"the {what} lies at {p} in the picture");
            }
        }

        // Skipped frames check nothing; without this count the test would pass even if the
        // repairing view never settled.
        Assert.True(checkedFrames > 10);
    }
}
