using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Flow;
using Mendland.Game.Level;
using Mendland.Game.Tween;

namespace Mendland.Game.Characters;

// The character's reactions to the level: picking up, the hand-over, striking and money bags.
public sealed partial class Player
{
    // Up to this many pieces leave the bag 0.3 s apart; more pieces leave faster.
    private const int EvenLaunchLimit = 10;
    private const float LaunchInterval = 0.3f;

    /// <summary>The pick-up counter label (set in the scene).</summary>
    internal WorldText _detailCounterText = null!;

    internal DestroyableObject? _currentHitObject;
    internal RepairableObject? _currentRepairableObject;

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add(_speed);
        digest.Add(_enableMoving);
        digest.Add(_readyToHit);
        digest.Add(_activeBagPoint);
        digest.Add(_detailCount);
        digest.Add(_detailCounter);
        digest.Add(_lastDetailTime);
        digest.Add(_lastHitTime);
        digest.Add(_movingRoutine);
        digest.Add(_scaleDownRoutine);
        digest.Add(_scaleUpRoutine);
        digest.Add(_detailCounterTextPos);
        digest.Add(_currentHitObject);
        digest.Add(_currentRepairableObject);
        digest.Add(_collectedDetailList.Count);
        foreach (var piece in _collectedDetailList)
        {
            digest.Add(piece);
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        var o = other.SceneObject;

        // The four tests are independent; the pick-up retags its piece, so at most one reaction runs.
        if (o.Tag == DetailTag)
        {
            PickUp(o);
        }

        if (o.Tag == RepairableTag && _detailCount > 0)
        {
            HandOver(o);
        }

        if (o.Tag == DestroyableTag)
        {
            _animator.SetBool(HitParameter, true);
            _animator.SetLayerWeight(HitLayer, 1.0f);
            _currentHitObject = o.GetComponent<DestroyableObject>();
            _readyToHit = true;
        }

        if (o.Tag == MoneyBagTag)
        {
            CollectMoneyBag(o);
        }
    }

    protected override void OnTriggerContinue(Collider other)
    {
        var o = other.SceneObject;
        if (o.Tag != DestroyableTag || !_readyToHit)
        {
            return;
        }

        _readyToHit = false;
        _currentHitObject = o.GetComponent<DestroyableObject>();
        CallLater(nameof(MakeHit), _hitDelay * 0.5f);
        CallLater(nameof(EnableHitPossibility), _hitDelay);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.SceneObject.Tag != DestroyableTag)
        {
            return;
        }

        // Readiness and the calls already scheduled stay; a strike that comes due now finds no object.
        _animator.SetBool(HitParameter, false);
        _animator.SetLayerWeight(HitLayer, 0.5f);
        _currentHitObject = null;
    }

    // Lands one strike, unless the object is gone or the last strike landed under one period ago
    // (leaving and re-entering a zone makes the character ready at once).
    private void MakeHit()
    {
        var target = _currentHitObject;
        if (target is null || target.SceneObject.IsDestroyed)
        {
            return;
        }

        float now = Host.GameTime;
        if (now - _lastHitTime >= _hitDelay)
        {
            _lastHitTime = now;
            target.MakeHit();
        }
    }

    private void EnableHitPossibility() => _readyToHit = true;

    private void PickUp(SceneObject piece)
    {
        var slot = _bagPoints[_activeBagPoint];
        var detail = piece.GetComponent<Detail>()!;
        detail.GetDetail();
        detail.ChangeTrail(true, 0f);
        detail.ChangeTrail(false, 0.3f);

        var t = piece.Transform;
        t.SetParent(slot, keepWorldPose: true);
        piece.Tag = SceneObject.Untagged;
        StartTask(LerpFunctions.LocalSmoothMovement(t, Vector3.Zero, 0.3f));
        StartTask(LerpFunctions.LocalScale(t, t.LocalScale * 0.3f, 0.3f));

        _collectedDetailList.Add(piece);
        if (_activeBagPoint < _bagPoints.Length - 1)
        {
            _activeBagPoint++;
        }

        _detailCount++;
        float now = Host.GameTime;
        if (now - _lastDetailTime > DetailStreakTime)
        {
            _detailCounter = 1;
        }
        else
        {
            _detailCounter++;
        }

        _lastDetailTime = now;
        ShowDetailCounter();
    }

    private void HandOver(SceneObject target)
    {
        _enableMoving = false;
        StopHit();
        CameraControl.Instance!.CameraState = CameraStates.RepairingCamera;
        var repairable = target.GetComponent<RepairableObject>()!;
        _currentRepairableObject = repairable;

        int n = _collectedDetailList.Count;
        float a = LaunchIntervalFor(n);
        var random = Host.Random;
        for (var i = 0; i < n; i++)
        {
            var piece = _collectedDetailList[i];
            var pt = piece.Transform;
            float d = a * i;

            var p = pt.Position;
            float r1 = random.Range(-1f, 1f);
            float r2 = random.Range(-1f, 1f);
            StartTask(LerpFunctions.SmoothMovementWithDelay(d, pt, new Vector3(p.X + r1, p.Y + 5.0f, p.Z + r2), 0.3f, true));

            var q = repairable.RepaitDetailPoint.Position;
            float r3 = random.Range(-0.5f, 0.5f);
            float r4 = random.Range(-0.5f, 0.5f);
            float r5 = random.Range(-0.5f, 0.5f);
            StartTask(LerpFunctions.SmoothMovementWithDelay(d + 0.4f, pt, new Vector3(q.X + r3, q.Y + r4, q.Z + r5), 0.6f, true));

            piece.GetComponent<Detail>()!.ChangeTrail(true, d);
            StartTask(LerpFunctions.Deactivate(piece, (d + 0.4f) + 0.6f));
        }

        repairable.StartRepairProccess(n, (0.4f + (a * (n - 1))) + 0.6f);

        // The bag is empty at once, while the pieces are still in flight.
        _collectedDetailList.Clear();
        _activeBagPoint = 0;
        _detailCount = 0;
        StopMoving();

        var s = repairable.StandPoint.Position;
        var w = Transform.Position;
        StartTask(LerpFunctions.LinearMovementWithDelay(Transform, new Vector3(s.X, w.Y, s.Z), 1.0f, 0.0f));
        StartTask(LerpFunctions.LookAtCamera(Transform, repairable.Transform, 2.0f));
    }

    /// <summary>
    /// Seconds between two pieces leaving the bag in a hand-over of <paramref name="count"/> pieces:
    /// 0.3 up to ten pieces, then shorter so that the last piece always leaves before 3 s.
    /// </summary>
    internal static float LaunchIntervalFor(int count) =>
        count <= EvenLaunchLimit ? LaunchInterval : LaunchInterval / ((count / 10f) + 1f);

    private void CollectMoneyBag(SceneObject bag)
    {
        var t = bag.Transform;
        GameManager.Instance!.ShowMoneyBagParticle(t.Position);
        t.GetChild(0).SceneObject.SetActive(false);
        StartTask(LerpFunctions.LocalScaleWithDelay(0.0f, t, t.LocalScale * 1.3f, 0.2f));
        StartTask(LerpFunctions.LocalScaleWithDelay(0.3f, t, Vector3.Zero, 0.3f));
        StartTask(LerpFunctions.Deactivate(bag, 0.7f));
    }

    // Shows "+N" for the current streak: the label rises 4 units in 1 s from 1 unit below its resting
    // place, pops up in 0.2 s, shrinks away from 0.8 s on and turns toward the camera. A pick-up within
    // that second restarts the show; the turning tasks of earlier pick-ups run out on their own.
    private void ShowDetailCounter()
    {
        _detailCounterText.Text = "+" + _detailCounter.ToString(CultureInfo.InvariantCulture);
        StopKept(ref _scaleUpRoutine);
        StopKept(ref _scaleDownRoutine);
        StopKept(ref _movingRoutine);

        var label = _detailCounterTextObject.Transform;
        label.LocalPosition = _detailCounterTextPos + new Vector3(0.0f, -1.0f, 0.0f);
        label.LocalScale = Vector3.Zero;
        _movingRoutine = StartTask(LerpFunctions.LocalLinearMovement(label, _detailCounterTextPos + new Vector3(0.0f, 3.0f, 0.0f), 1.0f));
        _scaleUpRoutine = StartTask(LerpFunctions.LocalScaleWithDelay(0.0f, label, Vector3.One, 0.2f));
        _scaleDownRoutine = StartTask(LerpFunctions.LocalScaleWithDelay(0.8f, label, Vector3.Zero, 0.2f));
        StartTask(LerpFunctions.LookAtCamera(label, CameraControl.Instance!.Transform, 1.0f));
    }

    private void StopKept(ref TaskHandle handle)
    {
        if (handle.IsValid)
        {
            StopTask(handle);
            handle = default;
        }
    }
}
