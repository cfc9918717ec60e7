using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Tween;

namespace Mendland.Game.Level;

/// <summary>
/// A broken object that the character mends by handing over the pieces it carries. Each hand-over
/// (<see cref="StartRepairProccess"/>) advances the repair progress, the blend-shape model from broken
/// towards whole, an optional turning part, the counter and the progress bar, then gives control back
/// half a second after the hand-over's animations. Once enough pieces have arrived the object pops,
/// shrinks away and leaves a money bag where it stood, and control returns a second later.
/// <para>
/// The object's first collider is the trigger the character walks into; its solid body sits on an
/// untagged child and vanishes with the object's scale.
/// </para>
/// </summary>
public sealed class RepairableObject : Component, IDigestContributor
{
    // The longest a hand-over's animations may take, in seconds.
    private const float MaxRepairTime = 4f;

    // Control returns, or the reward sequence begins, this long after the animations.
    private const float AfterRepairDelay = 0.5f;

    private const float FullRepair = 100f;

    /// <summary>The point in the object to which handed-over pieces fly (set in the scene).</summary>
    public Transform RepaitDetailPoint = null!;

    /// <summary>Where the character stands during a hand-over (set in the scene).</summary>
    public Transform StandPoint = null!;

    /// <summary>The number of pieces that repair the object (set in the scene).</summary>
    internal int _countToRepair;

    /// <summary>The object's model; the weight of its blend shape 0 is 100 − the progress (set in the scene).</summary>
    internal BlendShapeRenderer _blendshapePart = null!;

    /// <summary>The progress bar (set in the scene).</summary>
    internal Transform _healthbar = null!;

    /// <summary>The pivot of the bar's fill; its local x scale is the filled fraction (set in the scene).</summary>
    internal Transform _healthbarPivot = null!;

    /// <summary>The counter, "delivered/needed" (set in the scene).</summary>
    internal WorldText _counterText = null!;

    /// <summary>The template of the reward money bag (set in the scene).</summary>
    internal ObjectTemplate _moneyBag = null!;

    /// <summary>The effect played when the repair is complete (set in the scene).</summary>
    internal ParticleEffect _finishParticle = null!;

    /// <summary>A highlight that marks the object as waiting for pieces (set in the scene).</summary>
    internal SceneObject _glow = null!;

    /// <summary>Whether a part of the object turns with the progress (set in the scene).</summary>
    internal bool _needToRotate;

    /// <summary>The part that turns (set in the scene; read only when <see cref="_needToRotate"/> is true).</summary>
    internal Transform _objectToRotate = null!;

    /// <summary>The turning part's local Euler angles in degrees once the repair is complete (set in the scene).</summary>
    internal Vector3 _targetRotate;

    /// <summary>The repair progress in percent, 0 to 100; the scene sets its starting value.</summary>
    internal float _currentRepair;

    internal Vector3 _healthbarScale;
    internal Vector3 _startRotate;
    internal int _totalCount;
    internal int _currentCount;
    internal bool _isRepaired;

    protected override void OnStart()
    {
        _blendshapePart.SetBlendShapeWeight(0, FullRepair);
        _healthbarScale = _healthbar.LocalScale;
        _healthbarPivot.LocalScale = new Vector3(0f, 1f, 1f);
        _totalCount = _countToRepair;
        WriteCounter();
        if (_needToRotate)
        {
            _startRotate = _objectToRotate.LocalEulerAngles;
        }
    }

    /// <summary>
    /// One hand-over of <paramref name="detailCount"/> pieces (at least 1), the last of which arrives
    /// <paramref name="time"/> seconds from now.
    /// </summary>
    public void StartRepairProccess(int detailCount, float time)
    {
        _glow.SetActive(false);
        _currentCount = Math.Min(_currentCount + detailCount, _totalCount);

        // The progress is summed per hand-over in 32-bit floats, rounded after each operation.
        float share = (float)(detailCount * 100) / _countToRepair;
        float p = Math.Min(_currentRepair + share, FullRepair);

        // Some splits of the needed count sum to just below 100 in floats (6 as 1 + 1 + 3 + 1 ends at
        // 99.99999); once every needed piece has been delivered the repair is complete all the same.
        if (_currentCount >= _totalCount)
        {
            p = FullRepair;
        }

        float d = Math.Min(time, MaxRepairTime);
        StartTask(LerpFunctions.ChangeBlendshape(_blendshapePart, FullRepair - _currentRepair, FullRepair - p, d, 0f));
        _currentRepair = p;

        if (_needToRotate)
        {
            float t = Math.Clamp(p / FullRepair, 0f, 1f);
            var target = _startRotate + ((_targetRotate - _startRotate) * t);
            StartTask(LerpFunctions.RotateLocalEuler(_objectToRotate, target, d));
        }

        WriteCounter();

        if (p >= FullRepair)
        {
            _isRepaired = true;
            GetComponent<Collider>()!.Enabled = false;
            StartTask(LerpFunctions.LocalScale(_healthbar, _healthbarScale, 0.3f));
            StartTask(LerpFunctions.LocalScaleWithDelay(0f, _healthbarPivot, Vector3.One, d));
            CallLater(nameof(RepairComplete), d + AfterRepairDelay);
        }
        else
        {
            StartTask(LerpFunctions.LocalScaleWithDelay(0.3f, _healthbarPivot, new Vector3(_currentRepair / FullRepair, 1f, 1f), d * 0.5f));
            StartTask(LerpFunctions.LocalScale(_healthbar, 1.1f * _healthbarScale, 0.2f));
            StartTask(LerpFunctions.LocalScaleWithDelay(0.3f, _healthbar, 0.95f * _healthbarScale, 0.1f));
            StartTask(LerpFunctions.LocalScaleWithDelay(0.5f, _healthbar, _healthbarScale, 0.1f));
            CallLater(nameof(ReturnPlayerMove), d + AfterRepairDelay);
        }
    }

    private void WriteCounter() =>
        _counterText.Text = _currentCount.ToString(CultureInfo.InvariantCulture) + "/" + _totalCount.ToString(CultureInfo.InvariantCulture);

    // Reached only as the delayed call of a completing hand-over.
    private void RepairComplete()
    {
        _finishParticle.Transform.SetParent(null, keepWorldPose: true);
        _finishParticle.Play();

        StartTask(LerpFunctions.LocalScaleWithDelay(0f, Transform, new Vector3(1.2f), 0.3f));
        StartTask(LerpFunctions.LocalScaleWithDelay(0.4f, Transform, Vector3.Zero, 0.2f));

        var bag = Host.Instantiate(_moneyBag);
        var b = bag.Transform;
        var here = Transform.Position;
        b.Position = new Vector3(here.X, b.Position.Y, here.Z);
        b.LocalScale = Vector3.Zero;
        bag.SetActive(false);

        StartTask(LerpFunctions.ActivateStatus(bag, 0.4f, true));
        StartTask(LerpFunctions.LocalScaleWithDelay(0.4f, b, new Vector3(1.3f), 0.2f));
        StartTask(LerpFunctions.LocalScaleWithDelay(0.7f, b, new Vector3(0.9f), 0.2f));
        StartTask(LerpFunctions.LocalScaleWithDelay(1.0f, b, Vector3.One, 0.1f));

        CallLater(nameof(ReturnPlayerMove), 1f);
    }

    // Reached only as the delayed call that ends a hand-over.
    private void ReturnPlayerMove()
    {
        _glow.SetActive(!_isRepaired);
        Player.Instance!.ReturnPlayerControl();
    }

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add(_countToRepair);
        digest.Add(_needToRotate);
        digest.Add(_targetRotate);
        digest.Add(_currentRepair);
        digest.Add(_healthbarScale);
        digest.Add(_startRotate);
        digest.Add(_totalCount);
        digest.Add(_currentCount);
        digest.Add(_isRepaired);
    }
}
