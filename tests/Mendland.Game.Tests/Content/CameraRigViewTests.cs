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
        public RepairScene(int countToRepair, int pieces)
        {
            Scene = new CharacterScene();
            var point = Scene.Host.CreateObject("FollowPoint").Transform;
            point.Position = Scene.Position;
            Scene.CameraAnimator.Graph = new CameraRigGraph(point, Scene.Character.Transform);
            FollowPoint = point;
            for (var i = 0; i < pieces; i++)
            {
                Scene.Host.Instantiate(LevelFixtures.DetailTemplate(collectable: true), Scene.Position + new Vector3(0f, 1f, 0.3f));
            }

            Scene.Steps(30);
            Assert.Equal(pieces, Scene.Player._detailCount);
            var bench = RepairableTemplate.Create(RepairableTemplate.Bench, countToRepair, MoneyBagTemplate.Create());
            Bench = Scene.Host.Instantiate(bench, Scene.Position + new Vector3(0f, 0f, 1.5f)).GetComponent<RepairableObject>()!;
        }

        public CharacterScene Scene { get; }

        public Transform FollowPoint { get; }

        public RepairableObject Bench { get; }

        public Transform Camera => Scene.Camera.Transform;

        public string? View => Scene.CameraAnimator.CurrentState;

        // How far the bench's repair point lies from the middle of the picture.
        public float OffCentre()
        {
            var p = Bench.RepaitDetailPoint.Position - Camera.Position;
            return Vector3.Cross(p, Camera.Forward).Length();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void AHandOverThatCompletesTheRepair_IsFramedOnTheObject_ThenTheRigLeadsItselfIntoTheRepairDoneView_AndBack()
    {
        using var r = new RepairScene(countToRepair: 2, pieces: 2);
        var seen = new List<string>();
        float repairingDistance = 0f, doneDistance = 0f;
        for (var i = 0; i < 300; i++)
        {
            r.Scene.Steps(1);
            if (r.View is { } v && (seen.Count == 0 || seen[^1] != v))
            {
                seen.Add(v);
            }

            float sinceChange = r.Scene.CameraAnimator.StateTime;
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
        Assert.True(doneDistance > repairingDistance);

        // Only the rig went there: the camera's control never left the states the game set.
        Assert.Equal(CameraStates.MovingCamera, r.Scene.Camera.CameraState);
        Assert.DoesNotContain("Change camera state to RepairDoneCamera", r.Scene.DebugLines);

        var (position, _) = CameraRigGraph.MovingView(CameraRigGraph.MovingAnchor(r.FollowPoint.Position, r.Scene.Position));
        Assert.True(Vector3.Distance(position, r.Camera.Position) < 1e-2f, $"camera at {r.Camera.Position}, its moving view at {position}");
    }

    [Fact]
    public void AHandOverThatLeavesTheObjectBroken_NeverShowsTheRepairDoneView()
    {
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
}
