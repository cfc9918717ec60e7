using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Game.Characters;

namespace Mendland.Game.Content;

/// <summary>
/// The safety net under the level's ground and border: a loose piece, a money bag or the character
/// found below the ground or outside the fenced field is put back on the ground just inside the
/// field, at rest, with one line in the diagnostics log. The ground and the border are built so that
/// nothing gets there (a lost piece would leave a repair short for good); this only catches what a
/// fault would still let through. It looks every physics step, before the world steps (so at where
/// the last step left things), at the objects of those kinds in creation order, so a run stays the
/// same run.
/// </summary>
public sealed class FieldKeeper : Component, IDigestContributor
{
    /// <summary>A body this far below the ground's top (world units) has fallen through.</summary>
    public const float BelowGround = 0.5f;

    /// <summary>
    /// How far past the field's edge a body's centre may be and still count as inside: half the
    /// border's depth, so that a piece thrown against the border and pressed into it for a step,
    /// which the border pushes back, is not taken for one that left.
    /// </summary>
    public const float EdgeSlack = 0.5f;

    /// <summary>How far inside the field's edge a body is put back, in world units.</summary>
    public const float PutBackInset = 0.6f;

    /// <summary>Height above the ground's top at which a body is put back.</summary>
    public const float PutBackHeight = 0.3f;

    private readonly List<SceneObject> _watched = [];
    private int _watchedPieces = -1;
    private int _watchedBags = -1;

    /// <summary>Half the fenced field's size on x and z, around this object's position (set by the scene).</summary>
    internal Vector2 _halfSize;

    /// <summary>Bodies put back so far.</summary>
    public int PutBackCount { get; private set; }

    protected override void OnPhysicsStep()
    {
        // Runs before the world step, so it reads where the last step left things. The objects of
        // those kinds are searched for again only when an object of either tag has come or gone
        // since the last search.
        var pieces = Host.TagVersion(Player.DetailTag);
        var bags = Host.TagVersion(Player.MoneyBagTag);
        if (pieces != _watchedPieces || bags != _watchedBags)
        {
            _watched.Clear();
            Host.FindObjectsWithTag(Player.DetailTag, _watched);
            Host.FindObjectsWithTag(Player.MoneyBagTag, _watched);
            _watchedPieces = pieces;
            _watchedBags = bags;
        }

        foreach (var o in _watched)
        {
            // A carried or flying piece is kinematic and goes where the character sends it.
            if (o.ActiveInHierarchy && o.GetComponent<PhysicsBody>() is not { IsKinematic: true })
            {
                Keep(o.Transform);
            }
        }

        if (Player.Instance is { } player && !player.SceneObject.IsDestroyed)
        {
            Keep(player.Transform);
        }
    }

    /// <summary>True when <paramref name="position"/> lies on or above the ground within the fenced field (up to the middle of the border).</summary>
    public bool IsInside(Vector3 position)
    {
        var centre = Transform.Position;
        return position.Y >= centre.Y - BelowGround
            && MathF.Abs(position.X - centre.X) <= _halfSize.X + EdgeSlack
            && MathF.Abs(position.Z - centre.Z) <= _halfSize.Y + EdgeSlack;
    }

    private void Keep(Transform t)
    {
        var at = t.Position;
        if (IsInside(at) && float.IsFinite(at.X + at.Y + at.Z))
        {
            return;
        }

        var centre = Transform.Position;
        var limitX = MathF.Max(0f, _halfSize.X - PutBackInset);
        var limitZ = MathF.Max(0f, _halfSize.Y - PutBackInset);
        var back = new Vector3(
            centre.X + Math.Clamp(float.IsFinite(at.X) ? at.X - centre.X : 0f, -limitX, limitX),
            centre.Y + PutBackHeight,
            centre.Z + Math.Clamp(float.IsFinite(at.Z) ? at.Z - centre.Z : 0f, -limitZ, limitZ));
        t.Position = back;
        if (t.SceneObject.GetComponent<PhysicsBody>() is { IsKinematic: false } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        PutBackCount++;
        Host.Services.Diagnostics.Report(string.Create(
            CultureInfo.InvariantCulture,
            $"{t.SceneObject.Name} was found outside the field at ({at.X:0.##}, {at.Y:0.##}, {at.Z:0.##}) at {Host.GameTime:0.##} s of game time and put back at ({back.X:0.##}, {back.Y:0.##}, {back.Z:0.##})"));
    }

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add(PutBackCount);
    }
}
