using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Game.Tween;

namespace Mendland.Game.Level;

/// <summary>
/// A collectable piece thrown out by a breakable object. It wears one of several alternative models,
/// picked at random before its first frame; each model's first child is its trail (shown while the
/// piece flies) and its second child its marker (shown while it waits to be collected). A thrown
/// piece falls and drifts sideways under its rigid body and becomes collectable 2 s later, when its
/// take collider is switched on; the character then freezes it for carrying and flies it about.
/// </summary>
public sealed class Detail : Component, IDigestContributor
{
    // A thrown piece becomes collectable this many seconds after the throw.
    private const float CollectableAfter = 2.0f;

    // The largest sideways speed of a throw, in units per second, on each of x and z.
    private const float ThrowSpeed = 3.0f;

    private const int TrailChild = 0;
    private const int MarkerChild = 1;

    /// <summary>The alternative models; each has its trail as child 0 and its marker as child 1 (set in the template).</summary>
    internal SceneObject[] _models = [];

    /// <summary>The piece's rigid body (set in the template).</summary>
    internal PhysicsBody _rb = null!;

    /// <summary>The solid collider the piece lands and rests with (set in the template, off there).</summary>
    internal Collider _groundCollider = null!;

    /// <summary>The trigger through which the character picks the piece up (set in the template, off there).</summary>
    internal Collider _takeCollider = null!;

    /// <summary>Index into the models of the one this piece wears, chosen before its first frame.</summary>
    public int activeModel;

    protected override void OnStart()
    {
        activeModel = Host.Random.Range(0, _models.Length);
        for (var i = 0; i < _models.Length; i++)
        {
            _models[i].SetActive(i == activeModel);
        }

        Marker.SetActive(true);
    }

    private SceneObject Trail => _models[activeModel].Transform.GetChild(TrailChild).SceneObject;

    private SceneObject Marker => _models[activeModel].Transform.GetChild(MarkerChild).SceneObject;

    /// <summary>
    /// Throws the piece out from where it was placed: it falls under gravity with a random sideways
    /// velocity and no upward one, lands with its ground collider, and becomes collectable 2 s later.
    /// </summary>
    public void BoomDetail()
    {
        _rb.UseGravity = true;
        _rb.IsKinematic = false;
        _groundCollider.Enabled = true;
        float x = Host.Random.Range(-ThrowSpeed, ThrowSpeed);
        float z = Host.Random.Range(-ThrowSpeed, ThrowSpeed);
        _rb.Velocity = new Vector3(x, 0f, z);
        CallLater(nameof(DisablePhysicModel), CollectableAfter);
    }

    /// <summary>Makes the piece collectable: its take collider comes on; the body stays dynamic.</summary>
    public void DisablePhysicModel() => _takeCollider.Enabled = true;

    /// <summary>Freezes the piece for carrying: the body turns kinematic and both colliders go off.</summary>
    public void GetDetail()
    {
        _rb.IsKinematic = true;
        _groundCollider.Enabled = false;
        _takeCollider.Enabled = false;
    }

    /// <summary>
    /// Switches the trail of the worn model on (<paramref name="status"/> true) or off after
    /// <paramref name="delay"/> seconds, and hides its marker at once either way.
    /// </summary>
    public void ChangeTrail(bool status, float delay)
    {
        StartTask(LerpFunctions.ActivateStatus(Trail, delay, status));
        Marker.SetActive(false);
    }

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add(activeModel);
    }
}
