using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.Pooling;
using Mendland.Engine.Rendering;
using Mendland.Game.Characters;
using Mendland.Game.Flow;
using Mendland.Game.Tween;

namespace Mendland.Game.Level;

/// <summary>
/// A breakable prop. Every strike of the character (<see cref="MakeHit"/>) knocks two parts of its
/// model off with a random push, throws out a fixed number of detail pieces, plays a splash, lets the
/// body bounce and updates the health bar and the counter of pieces still to come. The strike that
/// takes the last unit of health destroys it: its colliders and alive effect go off, the character
/// stops striking, and after the respawn time it regrows with every model part back in place.
/// <para>
/// The component sits on the prop's root, whose first collider is the hit-zone trigger; it is never
/// removed or deactivated, so the tweens and the delayed regrowth it starts on itself run to their end.
/// The model parts share one parent and have rigid bodies, kinematic while they stand; the strike that
/// lowers the health from h to h − 1 knocks off the parts at indexes 2h − 1 and 2h − 2.
/// </para>
/// </summary>
public sealed class DestroyableObject : Component, IDigestContributor
{
    // The push of a knocked-off part: forces and torques of 50 × a draw from [−10, 10] across, and
    // an upward force of 5 to 10 (not multiplied), each acting over one physics step.
    private const float PushFactor = 50f;
    private const float PushRange = 10f;
    private const float LiftMin = 5f;
    private const float LiftMax = 10f;

    // Where a thrown piece appears, relative to the prop's origin.
    private const float PieceSpread = 2f;
    private const float PieceHeightMin = 1f;
    private const float PieceHeightMax = 3f;

    /// <summary>The model parts, all under one parent, each with a rigid body (set in the scene).</summary>
    internal SceneObject[] _modelParts = [];

    /// <summary>The health: the number of strikes that destroy the prop (set in the scene).</summary>
    internal int _currentHealth;

    /// <summary>How many detail pieces each strike throws out (set in the scene).</summary>
    internal int _countOfDetailPerHit;

    /// <summary>The detail piece's template, spawned from the object pool (set in the scene).</summary>
    internal ObjectTemplate _detailTemplate = null!;

    /// <summary>The trigger of the hit zone, the first collider of this object (set in the scene).</summary>
    internal Collider _hitCollider = null!;

    /// <summary>The solid collider of the standing prop, off while it is destroyed (set in the scene).</summary>
    internal Collider _walkCollider = null!;

    /// <summary>An effect that runs while the prop stands (set in the scene).</summary>
    internal SceneObject _aliveParticle = null!;

    /// <summary>Seconds from the destroying strike to the regrowth (set in the scene).</summary>
    internal float _respawnTime;

    /// <summary>The health bar (set in the scene).</summary>
    internal Transform _healthbar = null!;

    /// <summary>The pivot of the bar's fill; its local x scale is the filled fraction (set in the scene).</summary>
    internal Transform _healthbarPivot = null!;

    /// <summary>The counter of pieces still to come, "remaining/total" (set in the scene).</summary>
    internal WorldText _counterText = null!;

    internal Vector3 _healthbarScale;
    internal int _totalPartsCount;
    internal int _currentPartsCount;
    internal Transform _parentContainer = null!;
    internal Vector3[] _defaultPositions = [];
    internal Vector3[] _defaultRotations = [];
    internal Vector3[] _defaultScales = [];
    internal int _startHealth;

    protected override void OnStart()
    {
        int n = _modelParts.Length;
        _defaultPositions = new Vector3[n];
        _defaultRotations = new Vector3[n];
        _defaultScales = new Vector3[n];

        _totalPartsCount = _currentHealth * _countOfDetailPerHit;
        _currentPartsCount = _totalPartsCount;

        // The bar is shown with its x scale negated, so that its fill grows left to right as the
        // camera sees it once the bar is turned towards the camera.
        var barScale = _healthbar.LocalScale;
        _healthbarScale = new Vector3(-barScale.X, barScale.Y, barScale.Z);
        _healthbar.LocalScale = Vector3.Zero;
        _healthbarPivot.LocalScale = Vector3.One;

        int yaw = Host.Random.Range(0, 360);
        Transform.EulerAngles = new Vector3(0f, yaw, 0f);

        for (var i = 0; i < n; i++)
        {
            var t = _modelParts[i].Transform;
            _defaultPositions[i] = t.LocalPosition;
            _defaultRotations[i] = t.LocalEulerAngles;
            _defaultScales[i] = t.LocalScale;
        }

        _parentContainer = _modelParts[0].Transform.Parent!;
        _startHealth = _currentHealth;
    }

    /// <summary>One strike of the character.</summary>
    public void MakeHit()
    {
        StartTask(LerpFunctions.LocalScale(_healthbar, _healthbarScale, 0.1f));

        _currentPartsCount = Math.Max(_currentPartsCount - _countOfDetailPerHit, 0);
        _counterText.Text = _currentPartsCount.ToString(CultureInfo.InvariantCulture) + "/" + _totalPartsCount.ToString(CultureInfo.InvariantCulture);
        float fill = (float)_currentPartsCount / _totalPartsCount;
        StartTask(LerpFunctions.LocalScaleWithDelay(0.1f, _healthbarPivot, new Vector3(fill, 1f, 1f), 0.5f));
        _healthbar.LookAt(CameraControl.Instance!.Transform.Position, Axis.Up);

        StartTask(LerpFunctions.LocalScale(Transform, new Vector3(1.05f), 0.15f));
        StartTask(LerpFunctions.LocalScaleWithDelay(0.2f, Transform, Vector3.One, 0.15f));

        if (_currentHealth > 0)
        {
            int h = _currentHealth;
            var a = _modelParts[(2 * h) - 1];
            var b = _modelParts[(2 * h) - 2];
            KnockOff(a);
            KnockOff(b);
            StartTask(LerpFunctions.LocalScaleWithDelay(0.8f, a.Transform, Vector3.Zero, 0.4f));
            StartTask(LerpFunctions.LocalScaleWithDelay(0.8f, b.Transform, Vector3.Zero, 0.4f));
            StartTask(LerpFunctions.Deactivate(a, 1.3f));
            StartTask(LerpFunctions.Deactivate(b, 1.3f));
            GameManager.Instance!.ShowSplashHitParticle(a.Transform.Position);
        }

        var pool = ObjectPool.For(Host);
        for (var i = 0; i < _countOfDetailPerHit; i++)
        {
            float x = Host.Random.Range(-PieceSpread, PieceSpread);
            float y = Host.Random.Range(PieceHeightMin, PieceHeightMax);
            float z = Host.Random.Range(-PieceSpread, PieceSpread);
            var piece = pool.Spawn(_detailTemplate, Transform.Position + new Vector3(x, y, z), Quaternion.Identity);
            piece.GetComponent<Detail>()!.BoomDetail();
        }

        _currentHealth--;
        if (_currentHealth == 0)
        {
            _hitCollider.Enabled = false;
            _walkCollider.Enabled = false;
            CallLater(nameof(RespawnObject), _respawnTime);
            _aliveParticle.SetActive(false);
            StartTask(LerpFunctions.LocalScaleWithDelay(0.6f, _healthbar, Vector3.Zero, 0.3f));
            Player.Instance!.StopHit();
        }
    }

    private void KnockOff(SceneObject part)
    {
        part.Transform.SetParent(null, keepWorldPose: true);
        var body = part.GetComponent<PhysicsBody>()!;
        body.IsKinematic = false;
        float fx = PushFactor * Host.Random.Range(-PushRange, PushRange);
        float fy = Host.Random.Range(LiftMin, LiftMax);
        float fz = PushFactor * Host.Random.Range(-PushRange, PushRange);
        body.AddForce(new Vector3(fx, fy, fz));
        float tx = PushFactor * Host.Random.Range(-PushRange, PushRange);
        float tz = PushFactor * Host.Random.Range(-PushRange, PushRange);
        body.AddTorque(new Vector3(tx, 0f, tz));
    }

    // Reached only as the delayed call that the destroying strike schedules.
    private void RespawnObject()
    {
        _currentHealth = _startHealth;
        _aliveParticle.SetActive(true);

        for (var i = 0; i < _modelParts.Length; i++)
        {
            var part = _modelParts[i];
            var t = part.Transform;
            t.SetParent(_parentContainer, keepWorldPose: false);
            t.LocalPosition = _defaultPositions[i];
            t.LocalEulerAngles = _defaultRotations[i];
            t.LocalScale = _defaultScales[i];
            part.GetComponent<PhysicsBody>()!.IsKinematic = true;
            part.SetActive(true);
        }

        Transform.LocalScale = Vector3.Zero;
        StartTask(LerpFunctions.LocalScaleWithDelay(0f, Transform, new Vector3(1.15f), 0.3f));
        StartTask(LerpFunctions.LocalScaleWithDelay(0.35f, Transform, new Vector3(0.9f), 0.2f));
        StartTask(LerpFunctions.LocalScaleWithDelay(0.6f, Transform, new Vector3(1.05f), 0.1f));
        StartTask(LerpFunctions.LocalScaleWithDelay(0.75f, Transform, Vector3.One, 0.1f));

        StartTask(LerpFunctions.ActivateCollider(_hitCollider.SceneObject, 1f));
        _walkCollider.Enabled = true;

        _totalPartsCount = _currentHealth * _countOfDetailPerHit;
        _currentPartsCount = _totalPartsCount;
        _healthbar.LocalScale = Vector3.Zero;
        _healthbarPivot.LocalScale = Vector3.One;
    }

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add(_currentHealth);
        digest.Add(_countOfDetailPerHit);
        digest.Add(_respawnTime);
        digest.Add(_startHealth);
        digest.Add(_totalPartsCount);
        digest.Add(_currentPartsCount);
        digest.Add(_healthbarScale);
    }
}
