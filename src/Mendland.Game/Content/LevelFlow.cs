using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Characters;
using Mendland.Game.Flow;
using Mendland.Game.Hud;
using Mendland.Game.Input;
using Mendland.Game.Level;

namespace Mendland.Game.Content;

/// <summary>
/// The level's own flow: it watches the repairable objects, grouped into three stages, and calls the
/// screen's entry points. A repair counts once control has returned to the character after the
/// object completed (its money bag has popped); each counted repair earns a praise; the progress
/// bar moves to stage 2 when the first stage's objects are all counted and to stage 3 when the
/// second's are; when every object is counted the finish panel is asked for once, as soon as the
/// last money bag is collected or a few seconds have passed. It only reads the level objects, never
/// changes them.
/// <para>
/// On the first level it teaches every step of play with the hint panels, one at a time, each shown
/// when its step comes and hidden as soon as the step is done: drag to move (until the character
/// first moves), stand by a prop (when the character first comes near a standing one, until the
/// first strike lands), walk over the pieces (once collectable pieces lie on the ground, until the
/// first pick-up) and bring them to a broken object (while the bag holds some, until the first
/// hand-over begins). A step already done when its turn comes is skipped. While a hint shows, an
/// arrow bobs over the nearest thing the hint speaks of.
/// </para>
/// <para>
/// It also keeps the joystick's touch area switched off while the start menu waits, so that no level
/// is played with the menu up: the area goes live in the frame in which play begins, and at once on a
/// first run, whose start is automatic.
/// </para>
/// </summary>
public sealed class LevelFlow : Component, IDigestContributor
{
    /// <summary>Time between asking for the finish panel and its showing.</summary>
    public const float FinishDelay = 1.0f;

    /// <summary>Longest wait for the last money bag to be collected before the finish is asked for anyway.</summary>
    public const float MoneyBagWait = 4.0f;

    /// <summary>The hint shown on the first level until the first drag.</summary>
    public const string DragHint = "Hold and drag to move";

    /// <summary>The hint shown when the character first comes near a standing prop, until the first strike.</summary>
    public const string StandHint = "Stand beside it to break it";

    /// <summary>The hint shown once collectable pieces lie on the ground, until the first pick-up.</summary>
    public const string PickUpHint = "Walk over the pieces to pick them up";

    /// <summary>The hint shown while the bag holds pieces, until the first hand-over.</summary>
    public const string BringHint = "Bring the pieces to the broken one";

    /// <summary>The panel of each hint, in the order they are taught.</summary>
    public static readonly EducationType[] HintKinds = [EducationType.Swiping, EducationType.Holding, EducationType.MovingRocks, EducationType.TapOnMixer];

    /// <summary>How near (on the ground, in world units) a standing prop must be for the stand hint.</summary>
    public const float NearProp = 3.5f;

    // Set by the scene: the level's repairable objects, stage by stage, whether to teach the first
    // steps, and the arrow that points at the next target while a hint shows (optional).
    internal RepairableObject[][] _stages = [];
    internal DestroyableObject[] _breakables = [];
    internal bool _teachDragging;
    internal Transform? _hintArrow;
    internal PlayStats _stats = new();

    private bool[][] _completed = [];
    private bool[][] _counted = [];
    private int[][] _delivered = [];
    private int[] _health = [];
    private int _stage = 1;
    private int _countedTotal;
    private int _objectCount;
    private int _hintStep = -1;
    private bool _hintShown;
    private Vector3 _hintTarget;
    private bool _hasHintTarget;
    private float _nextTargetCheck;
    private bool _anyStrike;
    private bool _anyPickup;
    private bool _anyHandover;
    private bool _touchHeld;
    private Vector3 _startPosition;
    private int _lastBagCount;
    private float _allCountedAt = -1f;
    private bool _finishAsked;
    private bool _levelFinished;
    private readonly HashSet<SceneObject> _collectedBags = [];
    private readonly List<SceneObject> _pieces = [];
    private float _nextBagCheck;
    private float _startTime;

    /// <summary>The stage the progress bar shows (1 to 3).</summary>
    public int CurrentStage => _stage;

    /// <summary>Repairs counted so far in this level.</summary>
    public int CountedRepairs => _countedTotal;

    /// <summary>True once the finish panel has been asked for.</summary>
    public bool FinishAsked => _finishAsked;

    protected override void OnStart()
    {
        _completed = new bool[_stages.Length][];
        _counted = new bool[_stages.Length][];
        _delivered = new int[_stages.Length][];
        for (var s = 0; s < _stages.Length; s++)
        {
            _completed[s] = new bool[_stages[s].Length];
            _counted[s] = new bool[_stages[s].Length];
            _delivered[s] = new int[_stages[s].Length];
            _objectCount += _stages[s].Length;
        }

        _health = new int[_breakables.Length];
        for (var i = 0; i < _breakables.Length; i++)
        {
            _health[i] = _breakables[i]._currentHealth;
        }

        _startTime = Host.GameTime;
        _startPosition = Player.Instance!.Transform.Position;
        UI.Instance!.UpdateProgressBar(1);

        // A later run waits for START with the touch area off; a first run starts by itself.
        if (!GameManager.Instance!.IsGame && Host.Services.Settings.GetInt(StoredKeys.FTUE) != 0)
        {
            UIControlScript.Instance!.ChangeMovingPanel(false);
            _touchHeld = true;
        }

        _hintArrow?.SceneObject.SetActive(false);
        if (_teachDragging)
        {
            _hintStep = 0;
            ShowHint();
            PointArrow();
        }
    }

    protected override void OnFrame()
    {
        var player = Player.Instance!;
        if (_touchHeld && GameManager.Instance!.IsGame)
        {
            UIControlScript.Instance!.ChangeMovingPanel(true);
            _touchHeld = false;
        }

        WatchStrikesAndPickups(player);
        WatchHint(player);
        WatchRepairs(player);
        WatchMoneyBags();
        WatchFinish();

        // Next reloads the scene at the end of this frame: the level is finished.
        if (_finishAsked && !_levelFinished && Host.Scenes.PendingSceneName is not null)
        {
            _levelFinished = true;
            _stats.LevelsFinished++;
        }
    }

    private void WatchHint(Player player)
    {
        if (_hintStep < 0 || _hintStep >= HintKinds.Length)
        {
            return;
        }

        // Skip the steps already done by the time their turn comes, and show the next when it is due.
        while (_hintStep < HintKinds.Length && !_hintShown)
        {
            if (StepDone(player, _hintStep))
            {
                _hintStep++;
            }
            else if (StepDue(player, _hintStep))
            {
                ShowHint();
            }
            else
            {
                break;
            }
        }

        if (_hintShown && StepDone(player, _hintStep))
        {
            Tutorial.Instance!.HideEducationPanel(HintKinds[_hintStep]);
            _hintShown = false;
            _hintStep++;
            _hasHintTarget = false;
            _nextTargetCheck = 0f;
            WatchHint(player);
            if (!_hintShown)
            {
                _hintArrow?.SceneObject.SetActive(false);
            }

            return;
        }

        if (_hintShown)
        {
            PointArrow();
        }
    }

    private void ShowHint()
    {
        var text = _hintStep switch
        {
            0 => DragHint,
            1 => StandHint,
            2 => PickUpHint,
            _ => BringHint,
        };
        Tutorial.Instance!.ShowEducationPanel(HintKinds[_hintStep], text);
        _hintShown = true;
        _hasHintTarget = false;
        _nextTargetCheck = 0f;
    }

    /// <summary>Whether step <paramref name="step"/>'s hint should show now.</summary>
    private bool StepDue(Player player, int step) => step switch
    {
        0 => true,
        1 => NearestStandingProp(player.Transform.Position, out var d) is not null && d <= NearProp,
        2 => AnyPieceOnTheGround(),
        _ => player._detailCount > 0,
    };

    /// <summary>Whether step <paramref name="step"/> has been done: each later step's doing implies the earlier ones'.</summary>
    private bool StepDone(Player player, int step)
    {
        var handedOver = _anyHandover || !player._enableMoving;
        var pickedUp = _anyPickup || handedOver;
        var struck = _anyStrike || pickedUp;
        var moved = player.Transform.Position - _startPosition;
        return step switch
        {
            0 => (moved.X * moved.X) + (moved.Z * moved.Z) > 0.25f || struck,
            1 => struck,
            2 => pickedUp,
            _ => handedOver,
        };
    }

    /// <summary>Keeps the arrow bobbing over the nearest thing the shown hint speaks of (looked up a few times a second).</summary>
    private void PointArrow()
    {
        if (_hintArrow is null)
        {
            return;
        }

        if (Host.GameTime >= _nextTargetCheck)
        {
            _nextTargetCheck = Host.GameTime + 0.25f;
            _hasHintTarget = FindHintTarget(Player.Instance!.Transform.Position, out _hintTarget);
        }

        var arrow = _hintArrow.SceneObject;
        if (!_hasHintTarget)
        {
            arrow.SetActive(false);
            return;
        }

        arrow.SetActive(true);
        var bob = 0.18f * MathF.Sin(Host.GameTime * MathF.PI * 2.4f);
        _hintArrow.Position = _hintTarget + new Vector3(0f, bob, 0f);
    }

    /// <summary>The point above the nearest target of the shown hint: a standing prop, a collectable piece or an unfinished repairable object.</summary>
    private bool FindHintTarget(Vector3 from, out Vector3 point)
    {
        point = default;
        switch (_hintStep)
        {
            case 0:
            case 1:
                if (NearestStandingProp(from, out _) is { } prop)
                {
                    point = prop._counterText.Transform.Position + new Vector3(0f, 0.5f, 0f);
                    return true;
                }

                return false;
            case 2:
                var best = float.MaxValue;
                _pieces.Clear();
                Host.FindObjectsWithTag(Player.DetailTag, _pieces);
                foreach (var o in _pieces)
                {
                    if (o.GetComponent<Detail>() is { } piece && IsOnTheGround(piece) && Flat(piece.Transform.Position - from) is var d && d < best)
                    {
                        best = d;
                        point = piece.Transform.Position + new Vector3(0f, 1.1f, 0f);
                    }
                }

                return best < float.MaxValue;
            default:
                var nearest = float.MaxValue;
                foreach (var stage in _stages)
                {
                    foreach (var r in stage)
                    {
                        if (!r._isRepaired && r.SceneObject.ActiveInHierarchy && Flat(r.Transform.Position - from) is var d && d < nearest)
                        {
                            nearest = d;
                            point = r._counterText.Transform.Position + new Vector3(0f, 0.55f, 0f);
                        }
                    }
                }

                return nearest < float.MaxValue;
        }
    }

    private DestroyableObject? NearestStandingProp(Vector3 from, out float distance)
    {
        DestroyableObject? nearest = null;
        distance = float.MaxValue;
        foreach (var prop in _breakables)
        {
            if (prop._currentHealth > 0 && prop.SceneObject.ActiveInHierarchy && Flat(prop.Transform.Position - from) is var d && d < distance)
            {
                distance = d;
                nearest = prop;
            }
        }

        return nearest;
    }

    private bool AnyPieceOnTheGround()
    {
        _pieces.Clear();
        Host.FindObjectsWithTag(Player.DetailTag, _pieces);
        foreach (var o in _pieces)
        {
            if (o.GetComponent<Detail>() is { } piece && IsOnTheGround(piece))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A piece lies on the ground to be picked up: it is live, still tagged as a piece and its pick-up trigger is on.</summary>
    private static bool IsOnTheGround(Detail piece) =>
        piece.SceneObject.ActiveInHierarchy && piece.SceneObject.Tag == Player.DetailTag && piece._takeCollider.Enabled;

    private static float Flat(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    private void WatchStrikesAndPickups(Player player)
    {
        for (var i = 0; i < _breakables.Length; i++)
        {
            var h = _breakables[i]._currentHealth;
            if (h < _health[i])
            {
                _stats.Strikes += _health[i] - h;
                _anyStrike = true;
            }

            _health[i] = h;
        }

        var bag = player._detailCount;
        if (bag > _lastBagCount)
        {
            _stats.Pickups += bag - _lastBagCount;
            _anyPickup = true;
        }

        _lastBagCount = bag;
    }

    private void WatchRepairs(Player player)
    {
        for (var s = 0; s < _stages.Length; s++)
        {
            var stage = _stages[s];
            for (var i = 0; i < stage.Length; i++)
            {
                var r = stage[i];
                if (r._currentCount > _delivered[s][i])
                {
                    _stats.Handovers++;
                    _anyHandover = true;
                    _delivered[s][i] = r._currentCount;
                }

                if (!_completed[s][i] && r._isRepaired)
                {
                    _completed[s][i] = true;
                }

                // Control comes back to the character once the completed object's money bag has popped.
                if (_completed[s][i] && !_counted[s][i] && player._enableMoving)
                {
                    _counted[s][i] = true;
                    _countedTotal++;
                    _stats.Repairs++;
                    UI.Instance!.ShowPraise();
                }
            }
        }

        while (_stage < 3 && _stage <= _stages.Length && StageDone(_stage - 1))
        {
            _stage++;
            UI.Instance!.UpdateProgressBar(_stage);
        }

        if (_allCountedAt < 0 && _countedTotal == _objectCount)
        {
            _allCountedAt = Host.GameTime;
        }
    }

    private void WatchFinish()
    {
        if (_allCountedAt < 0 || _finishAsked)
        {
            return;
        }

        if (!AnyMoneyBagWaiting() || Host.GameTime - _allCountedAt >= MoneyBagWait)
        {
            _finishAsked = true;
            _stats.LevelSeconds.Add(Host.GameTime - _startTime);
            UI.Instance!.CallToShowFinishDelay(FinishDelay);
        }
    }

    /// <summary>Counts money bags as they are collected (their first child vanishes at once), twice a second.</summary>
    private void WatchMoneyBags()
    {
        if (Host.GameTime < _nextBagCheck)
        {
            return;
        }

        _nextBagCheck = Host.GameTime + 0.5f;
        foreach (var bag in Host.FindObjectsWithTag(Player.MoneyBagTag))
        {
            if (bag.Transform.ChildCount > 0 && !bag.Transform.GetChild(0).SceneObject.ActiveSelf && _collectedBags.Add(bag))
            {
                _stats.MoneyBags++;
            }
        }
    }

    private bool StageDone(int s)
    {
        foreach (var c in _counted[s])
        {
            if (!c)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>A money bag waits to be collected while it is active and its first child (the part that vanishes on collection) still shows.</summary>
    internal static bool IsWaitingBag(SceneObject bag) =>
        bag.ActiveInHierarchy && bag.Transform.ChildCount > 0 && bag.Transform.GetChild(0).SceneObject.ActiveSelf;

    private bool AnyMoneyBagWaiting()
    {
        foreach (var bag in Host.FindObjectsWithTag(Player.MoneyBagTag))
        {
            if (IsWaitingBag(bag))
            {
                return true;
            }
        }

        return false;
    }

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        for (var s = 0; s < _completed.Length; s++)
        {
            for (var i = 0; i < _completed[s].Length; i++)
            {
                digest.Add(_completed[s][i]);
                digest.Add(_counted[s][i]);
                digest.Add(_delivered[s][i]);
            }
        }

        foreach (var h in _health)
        {
            digest.Add(h);
        }

        digest.Add(_stage);
        digest.Add(_countedTotal);
        digest.Add(_objectCount);
        digest.Add(_hintShown);
        digest.Add(_hintStep);
        digest.Add(_hasHintTarget);
        digest.Add(_hintTarget);
        digest.Add(_nextTargetCheck);
        digest.Add(_anyStrike);
        digest.Add(_anyPickup);
        digest.Add(_anyHandover);
        digest.Add(_touchHeld);
        digest.Add(_startPosition);
        digest.Add(_lastBagCount);
        digest.Add(_allCountedAt);
        digest.Add(_finishAsked);
        digest.Add(_levelFinished);
        digest.Add(_collectedBags.Count);
        digest.Add(_nextBagCheck);
        digest.Add(_startTime);
        digest.Add(_stats.LevelsFinished);
        digest.Add(_stats.Strikes);
        digest.Add(_stats.Pickups);
        digest.Add(_stats.Handovers);
        digest.Add(_stats.Repairs);
        digest.Add(_stats.MoneyBags);
    }
}
