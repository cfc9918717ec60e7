using System.Numerics;
using Mendland.Engine;
using Mendland.Game.Characters;
using Mendland.Game.Hud;
using Mendland.Game.Level;

namespace Mendland.Game.Content;

/// <summary>
/// The level's own flow: it watches the repairable objects, grouped into three stages, and calls the
/// screen's entry points. A repair counts once control has returned to the character after the
/// object completed (its money bag has popped); each counted repair earns a praise; the progress
/// bar moves to stage 2 when the first stage's objects are all counted and to stage 3 when the
/// second's are; when every object is counted the finish panel is asked for once, as soon as the
/// last money bag is collected or a few seconds have passed. On the first level a hint teaches
/// dragging until the character first moves. It only reads the level objects, never changes them.
/// </summary>
public sealed class LevelFlow : Component, IDigestContributor
{
    /// <summary>Time between asking for the finish panel and its showing.</summary>
    public const float FinishDelay = 1.0f;

    /// <summary>Longest wait for the last money bag to be collected before the finish is asked for anyway.</summary>
    public const float MoneyBagWait = 4.0f;

    /// <summary>The hint shown on the first level until the first drag.</summary>
    public const string DragHint = "Hold and drag to move";

    // Set by the scene: the level's repairable objects, stage by stage, and whether to teach dragging.
    internal RepairableObject[][] _stages = [];
    internal DestroyableObject[] _breakables = [];
    internal bool _teachDragging;
    internal PlayStats _stats = new();

    private bool[][] _completed = [];
    private bool[][] _counted = [];
    private int[][] _delivered = [];
    private int[] _health = [];
    private int _stage = 1;
    private int _countedTotal;
    private int _objectCount;
    private bool _hintShown;
    private Vector3 _startPosition;
    private int _lastBagCount;
    private float _allCountedAt = -1f;
    private bool _finishAsked;
    private bool _levelFinished;
    private readonly HashSet<SceneObject> _collectedBags = [];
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
        if (_teachDragging)
        {
            Tutorial.Instance!.ShowEducationPanel(EducationType.Swiping, DragHint);
            _hintShown = true;
        }
    }

    protected override void OnFrame()
    {
        var player = Player.Instance!;
        WatchHint(player);
        WatchStrikesAndPickups(player);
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
        if (!_hintShown)
        {
            return;
        }

        var moved = player.Transform.Position - _startPosition;
        if ((moved.X * moved.X) + (moved.Z * moved.Z) > 0.25f)
        {
            Tutorial.Instance!.HideEducationPanel(EducationType.Swiping);
            _hintShown = false;
        }
    }

    private void WatchStrikesAndPickups(Player player)
    {
        for (var i = 0; i < _breakables.Length; i++)
        {
            var h = _breakables[i]._currentHealth;
            if (h < _health[i])
            {
                _stats.Strikes += _health[i] - h;
            }

            _health[i] = h;
        }

        var bag = player._detailCount;
        if (bag > _lastBagCount)
        {
            _stats.Pickups += bag - _lastBagCount;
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
