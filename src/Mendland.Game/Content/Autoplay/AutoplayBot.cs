using System.Globalization;
using System.Numerics;
using System.Text;
using Mendland.Engine;
using Mendland.Engine.Physics;
using Mendland.Engine.UI;
using Mendland.Game.Characters;
using Mendland.Game.Flow;
using Mendland.Game.Hud;
using Mendland.Game.Input;
using Mendland.Game.Level;

namespace Mendland.Game.Content.Autoplay;

/// <summary>
/// A bot that plays the level through the same pointer path a player uses: it presses the start
/// button when the menu waits, holds and drags on the touch area to steer the character to the
/// nearest thing worth going to (a money bag, a repairable object it can serve, a collectable
/// piece, a standing breakable prop), lets go while the character strikes or hands over, and
/// presses Next on the finish panel. It reads the scene and writes only pointer events.
/// </summary>
public sealed class AutoplayBot : Component, IDigestContributor
{
    /// <summary>How long the bot lets a waiting menu or panel show before it presses its button.</summary>
    public const float ButtonPause = 1.2f;

    /// <summary>
    /// Seconds of game time without progress (no strike, pick-up, hand-over, repair, money bag or
    /// finished level) after which the bot reports a stall and asks the run to end as a failure.
    /// </summary>
    public const float StallTime = 60f;

    // How far the bot drags from where it pressed, in screen heights: far enough to be well out of
    // the joystick's dead zone, short enough to stay on screen.
    private const float DragReach = 0.06f;

    // Within this distance of a target (on the ground plane) the character has arrived.
    private const float ArriveDistance = 0.35f;

    // With no progress for this long while steering, the bot steps aside for a moment.
    private const float StuckTime = 1.0f;
    private const float DetourTime = 0.6f;

    // How long the bot lets the workshop show between its presses there.
    private const float ShopPause = 0.4f;

    /// <summary>On each start menu the bot opens the workshop and buys the cheapest upgrade or outfit it can pay (set by the scene).</summary>
    internal bool _buyUpgrades;

    // How far the bot has got in this start menu's visit to the workshop: 0 not yet, 1 opened,
    // 2 bought (or found nothing to buy), 3 closed.
    private int _shopStep;

    private bool _pressed;
    private Vector2 _pressAt;
    private float _menuSeenAt = -1f;
    private float _finishSeenAt = -1f;
    private bool _nextPressed;
    private Vector3 _lastProgressPosition;
    private float _lastProgressTime;
    private float _detourUntil = -1f;
    private Vector2 _detourDirection;
    private int _detourSide = 1;
    private int _progressSeen = -1;
    private float _progressSeenAt;

    /// <summary>The run's figures, which tell the bot whether play moves on (set by the scene).</summary>
    internal PlayStats _stats = new();

    // What the bot searches the scene for, kept between frames, each kind searched again only when
    // the host's version of that kind moved; the goal's text for its target is kept likewise.
    private readonly List<RepairableObject> _repairables = [];
    private readonly List<DestroyableObject> _props = [];
    private readonly List<SceneObject> _moneyBags = [];
    private readonly List<SceneObject> _pieces = [];
    private int _repairablesVersion = -1;
    private int _propsVersion = -1;
    private int _moneyBagsVersion = -1;
    private int _piecesVersion = -1;
    private SceneObject? _goalTarget;
    private string? _goalPrefix;
    private string? _goalName;
    private string? _goalText;

    /// <summary>What the bot is heading for, for tests and for a look at a run.</summary>
    public string Goal { get; private set; } = "";

    protected override void OnFrame()
    {
        if (_stats.Stall is not null)
        {
            Release();
            return;
        }

        WatchForStall();
        var ui = UI.Instance;
        var manager = GameManager.Instance;
        var player = Player.Instance;
        if (ui is null || manager is null || player is null)
        {
            return;
        }

        if (ui._finishPanel.SceneObject.ActiveInHierarchy)
        {
            Release();
            PressNextWhenShown(ui._finishPanel);
            return;
        }

        if (!manager.IsGame)
        {
            Release();
            PressStartWhenWaiting(ui);
            return;
        }

        if (!player._enableMoving)
        {
            Goal = "handing over";
            Release();
            return;
        }

        var here = player.Transform.Position;
        var target = ChooseTarget(player, here, out var arrive);
        if (target is not { } t)
        {
            Goal = "waiting";
            Release();
            return;
        }

        var to = new Vector2(t.X - here.X, t.Z - here.Z);
        if (to.Length() <= arrive)
        {
            Release();
            _lastProgressTime = Host.GameTime;
            return;
        }

        Steer(Vector2.Normalize(to), here);
    }

    // A stall is the bot's failure, not the game's: it says where the bot stood and what it saw,
    // once, and the run ends with a failure instead of running on for ever.
    private void WatchForStall()
    {
        var now = Host.GameTime;
        var progress = _stats.Progress;
        if (progress != _progressSeen)
        {
            _progressSeen = progress;
            _progressSeenAt = now;
            return;
        }

        if (now - _progressSeenAt < StallTime)
        {
            return;
        }

        _stats.Stall = DescribeStall(now - _progressSeenAt);
        Host.Services.Diagnostics.Report(_stats.Stall);
        Release();
    }

    private string DescribeStall(float seconds)
    {
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.Append(c, $"autoplay stalled: no strike, pick-up, hand-over or repair for {seconds:0.#} s of game time; goal \"{Goal}\"");
        var player = Player.Instance;
        if (player is null || player.SceneObject.IsDestroyed)
        {
            return text.Append("; no character").ToString();
        }

        var here = player.Transform.Position;
        text.Append(c, $"; character at {Format(here)}, carrying {player._detailCount}, moving {(player._enableMoving ? "on" : "off")}");

        SceneObject? piece = null;
        var pieceDistance = float.MaxValue;
        foreach (var p in Host.FindObjectsWithTag(Player.DetailTag))
        {
            var d = Vector3.Distance(here, p.Transform.Position);
            if (p.ActiveInHierarchy && p.GetComponent<Detail>() is { } detail && !detail._rb.IsKinematic && d < pieceDistance)
            {
                piece = p;
                pieceDistance = d;
            }
        }

        if (piece is not null)
        {
            var detail = piece.GetComponent<Detail>()!;
            text.Append(c, $"; nearest loose piece at {Format(piece.Transform.Position)} ({pieceDistance:0.0} away, {(detail._takeCollider.Enabled ? "collectable" : "not collectable yet")})");
        }

        DestroyableObject? prop = null;
        var propDistance = float.MaxValue;
        foreach (var b in Host.FindComponents<DestroyableObject>())
        {
            var d = Vector3.Distance(here, b.Transform.Position);
            if (d < propDistance)
            {
                prop = b;
                propDistance = d;
            }
        }

        if (prop is not null)
        {
            text.Append(c, $"; nearest prop {prop.SceneObject.Name} at {Format(prop.Transform.Position)} ({propDistance:0.0} away, health {prop._currentHealth}, {(prop._hitCollider.Enabled ? "standing" : "down")})");
        }

        RepairableObject? open = null;
        var openDistance = float.MaxValue;
        foreach (var r in Host.FindComponents<RepairableObject>())
        {
            var d = Vector3.Distance(here, r.Transform.Position);
            if (!r._isRepaired && d < openDistance)
            {
                open = r;
                openDistance = d;
            }
        }

        if (open is not null)
        {
            text.Append(c, $"; nearest open object {open.SceneObject.Name} at {Format(open.Transform.Position)} ({openDistance:0.0} away, {open._currentCount} of {open._totalCount})");
        }

        RefreshSearches();
        if (Nearest(_moneyBags, here, IsWaitingBag) is { } bag)
        {
            text.Append(c, $"; nearest money bag at {Format(bag.Transform.Position)}");
        }

        return text.ToString();
    }

    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00}, {v.Y:0.00}, {v.Z:0.00})");

    private Vector3? ChooseTarget(Player player, Vector3 here, out float arrive)
    {
        arrive = ArriveDistance;
        var carrying = player._detailCount;
        RefreshSearches();

        if (Nearest(_moneyBags, here, IsWaitingBag) is { } bag)
        {
            Goal = "money bag";
            return bag.Transform.Position;
        }

        var openNeed = int.MaxValue;
        RepairableObject? serve = null;
        RepairableObject? nearestOpen = null;
        var nearestOpenDistance = float.MaxValue;
        foreach (var r in _repairables)
        {
            if (r._isRepaired || !r.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var need = r._totalCount - r._currentCount;
            var d = Vector3.Distance(here, r.Transform.Position);
            if (d < nearestOpenDistance)
            {
                nearestOpen = r;
                nearestOpenDistance = d;
            }

            if (need <= carrying && need < openNeed)
            {
                openNeed = need;
                serve = r;
            }
        }

        var piece = Nearest(_pieces, here, IsCollectable);
        var bagFull = carrying >= 8;
        if (carrying > 0 && (serve is not null || bagFull || (piece is null && nearestOpen is not null && !AnyPieceComing())))
        {
            var r = serve ?? nearestOpen!;
            SetGoal("repair ", r.SceneObject);
            arrive = 0f;
            return r.Transform.Position;
        }

        if (piece is not null)
        {
            Goal = "piece";
            arrive = 0f;
            return piece.Transform.Position;
        }

        if (AnyPieceComing())
        {
            Goal = "waiting for pieces";
            return null;
        }

        DestroyableObject? prop = null;
        var best = float.MaxValue;
        foreach (var b in _props)
        {
            if (!b._hitCollider.Enabled || !b.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            var d = Vector3.Distance(here, b.Transform.Position);
            if (d < best)
            {
                best = d;
                prop = b;
            }
        }

        if (prop is null)
        {
            Goal = "waiting for props";
            return null;
        }

        SetGoal("strike ", prop.SceneObject);

        // Inside the hit zone the character stands still and strikes; it need not reach the centre.
        arrive = HitZoneReach(prop);
        return prop.Transform.Position;
    }

    private static float HitZoneReach(DestroyableObject prop)
    {
        var zone = prop._hitCollider switch
        {
            SphereCollider s => s.Radius * MathF.Abs(s.Transform.LossyScale.X),
            BoxCollider b => MathF.Min(b.Size.X * MathF.Abs(b.Transform.LossyScale.X), b.Size.Z * MathF.Abs(b.Transform.LossyScale.Z)) / 2f,
            CapsuleCollider c => c.Radius * MathF.Abs(c.Transform.LossyScale.X),
            _ => 1f,
        };
        return MathF.Max(0.2f, zone * 0.6f);
    }

    /// <summary>
    /// Searches the scene again for each kind the bot looks for whose set changed since its last
    /// search: pieces come and go with every strike and pick-up, while the repairable objects and
    /// the props stay for the level.
    /// </summary>
    private void RefreshSearches()
    {
        var version = Host.ComponentSetVersion<RepairableObject>();
        if (version != _repairablesVersion)
        {
            Host.FindComponents(_repairables);
            _repairablesVersion = version;
        }

        version = Host.ComponentSetVersion<DestroyableObject>();
        if (version != _propsVersion)
        {
            Host.FindComponents(_props);
            _propsVersion = version;
        }

        version = Host.TagVersion(Player.MoneyBagTag);
        if (version != _moneyBagsVersion)
        {
            _moneyBags.Clear();
            Host.FindObjectsWithTag(Player.MoneyBagTag, _moneyBags);
            _moneyBagsVersion = version;
        }

        version = Host.TagVersion(Player.DetailTag);
        if (version != _piecesVersion)
        {
            _pieces.Clear();
            Host.FindObjectsWithTag(Player.DetailTag, _pieces);
            _piecesVersion = version;
        }
    }

    /// <summary>The goal's text for a target, made anew only when the target, its name or the kind of goal changes.</summary>
    private void SetGoal(string prefix, SceneObject target)
    {
        if (target != _goalTarget || !ReferenceEquals(prefix, _goalPrefix) || !ReferenceEquals(target.Name, _goalName))
        {
            _goalText = prefix + target.Name;
            _goalTarget = target;
            _goalPrefix = prefix;
            _goalName = target.Name;
        }

        Goal = _goalText!;
    }

    private static bool IsWaitingBag(SceneObject bag) => LevelFlow.IsWaitingBag(bag);

    private static bool IsCollectable(SceneObject p) =>
        p.ActiveInHierarchy && p.GetComponent<Detail>() is { } d && d._takeCollider.Enabled;

    /// <summary>True while thrown pieces lie on the ground but cannot be collected yet.</summary>
    private bool AnyPieceComing()
    {
        foreach (var p in _pieces)
        {
            if (p.ActiveInHierarchy && p.GetComponent<Detail>() is { } d && !d._takeCollider.Enabled && d._groundCollider.Enabled)
            {
                return true;
            }
        }

        return false;
    }

    private static SceneObject? Nearest(List<SceneObject> objects, Vector3 here, Func<SceneObject, bool> eligible)
    {
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var o in objects)
        {
            if (!eligible(o))
            {
                continue;
            }

            var p = o.Transform.Position;
            var d = ((p.X - here.X) * (p.X - here.X)) + ((p.Z - here.Z) * (p.Z - here.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o;
            }
        }

        return best;
    }

    private void Steer(Vector2 direction, Vector3 here)
    {
        var now = Host.GameTime;
        if (Vector3.Distance(here, _lastProgressPosition) > 0.3f)
        {
            _lastProgressPosition = here;
            _lastProgressTime = now;
        }
        else if (now - _lastProgressTime > StuckTime && now > _detourUntil)
        {
            // Blocked: step aside, alternating sides, then try the straight way again.
            _detourSide = -_detourSide;
            _detourDirection = Vector2.Normalize(new Vector2(-direction.Y, direction.X) * _detourSide - (direction * 0.3f));
            _detourUntil = now + DetourTime;
            _lastProgressTime = now;
        }

        if (now < _detourUntil)
        {
            direction = _detourDirection;
        }

        var pointer = Host.Pointer;
        var height = pointer.ScreenHeight;
        if (!_pressed)
        {
            // Press low in the middle of the screen, where the joystick that appears under the press
            // does not cover the character; only once the touch area is what a press there reaches
            // (a menu sliding away still takes it).
            _pressAt = new Vector2(pointer.ScreenWidth * 0.5f, height * 0.16f);
            if (!ReachesTouchArea(_pressAt))
            {
                return;
            }

            pointer.Press(_pressAt);
            _pressed = true;
        }

        pointer.Move(_pressAt + (direction * (DragReach * height)));
    }

    private bool ReachesTouchArea(Vector2 pixel)
    {
        var touchArea = UIControlScript.Instance?._moveControlPanel;
        var target = Host.UI.FindPressTarget(pixel);
        return touchArea is not null && target is not null
            && (target == touchArea || target.Transform.Parent?.SceneObject == touchArea);
    }

    private void Release()
    {
        if (_pressed)
        {
            Host.Pointer.Release(Host.Pointer.Position.AsVector2());
            _pressed = false;
        }
    }

    private void PressStartWhenWaiting(UI ui)
    {
        Goal = "start menu";
        if (!ui._startButton.ActiveInHierarchy)
        {
            _menuSeenAt = -1f;
            return;
        }

        if (_menuSeenAt < 0)
        {
            _menuSeenAt = Host.GameTime;
        }
        else if (_buyUpgrades && _shopStep < 3)
        {
            Shop(ui);
        }
        else if (Host.GameTime - _menuSeenAt >= ButtonPause)
        {
            Click(ui._startButton);
            _menuSeenAt = -1f;
        }
    }

    // Opens the workshop, buys the cheapest thing the money pays for (an upgrade's next level or an
    // outfit not owned; the first in the workshop's order among equal prices), and closes it again,
    // a press at a time, each after the menu has shown a while.
    private void Shop(UI ui)
    {
        var wait = _shopStep == 0 ? ButtonPause : ShopPause;
        if (Host.GameTime - _menuSeenAt < wait)
        {
            return;
        }

        var workshop = ui._workshop;
        switch (_shopStep)
        {
            case 0:
                Goal = "opening the workshop";
                Click(ui._workshopButton);
                break;
            case 1:
                Goal = "buying an upgrade";
                if (CheapestAffordable(workshop) is { } button)
                {
                    Click(button);
                }

                break;
            default:
                Goal = "closing the workshop";
                Click(workshop._closeButton.SceneObject);
                break;
        }

        _shopStep++;
        _menuSeenAt = Host.GameTime;
    }

    private SceneObject? CheapestAffordable(WorkshopPanel workshop)
    {
        var services = Host.Services;
        var money = StoredProgress.Money(services);
        SceneObject? best = null;
        var bestPrice = int.MaxValue;
        foreach (var line in workshop._lines)
        {
            if (Workshop.PriceAfter(line.Kind, Workshop.Level(services, line.Kind)) is { } price && price <= money && price < bestPrice)
            {
                best = line.Buy.SceneObject;
                bestPrice = price;
            }
        }

        for (var i = 0; i < workshop._outfits.Length; i++)
        {
            if (!Workshop.Owns(services, i) && Workshop.OutfitPrice <= money && Workshop.OutfitPrice < bestPrice)
            {
                best = workshop._outfits[i].Button.SceneObject;
                bestPrice = Workshop.OutfitPrice;
            }
        }

        return best;
    }

    private void PressNextWhenShown(FinishPanel panel)
    {
        Goal = "finish panel";
        if (_nextPressed)
        {
            return;
        }

        if (_finishSeenAt < 0)
        {
            _finishSeenAt = Host.GameTime;
        }
        else if (Host.GameTime - _finishSeenAt >= ButtonPause)
        {
            _nextPressed = true;
            Click(panel._nextButton);
        }
    }

    /// <summary>Presses and releases the pointer over the middle of a button, as a tap.</summary>
    private void Click(SceneObject button)
    {
        var rect = button.GetComponent<UIRect>();
        if (rect is null)
        {
            return;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetScreenCorners(corners);
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Host.Pointer.Press(centre);
        Host.Pointer.Release(centre);
    }

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add(_pressed);
        digest.Add(_pressAt.X);
        digest.Add(_pressAt.Y);
        digest.Add(_menuSeenAt);
        digest.Add(_buyUpgrades);
        digest.Add(_shopStep);
        digest.Add(_finishSeenAt);
        digest.Add(_nextPressed);
        digest.Add(_lastProgressPosition);
        digest.Add(_lastProgressTime);
        digest.Add(_detourUntil);
        digest.Add(_detourDirection.X);
        digest.Add(_detourDirection.Y);
        digest.Add(_detourSide);
        digest.Add(Goal);
        digest.Add(_progressSeen);
        digest.Add(_progressSeenAt);
        digest.Add(_stats.Stall is not null);
    }
}
