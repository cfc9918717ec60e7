using System.Globalization;
using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Services;
using Mendland.Engine.UI;
using Mendland.Game.Flow;
using Mendland.Game.Tween;

namespace Mendland.Game.Hud;

/// <summary>
/// The level-complete panel, inactive during play. <see cref="Init"/> glides its two groups in from
/// 2000 canvas units above and below, shows the reward and reports the completed level; the Next
/// button adds the reward to the stored money, stores the next level number, marks the first run as
/// done and reloads the active scene, which starts the next level.
/// </summary>
public sealed class FinishPanel : Component, IDigestContributor
{
    private const float GroupOffset = 2000f;
    private const float GroupSlideTime = 1f;

    internal Transform _topGroupElements = null!;
    internal Transform _bottomGroupElements = null!;
    internal Text _moneyText = null!;
    internal Text _moneyShadowText = null!;
    internal SceneObject _nextButton = null!;
    internal Vector3 _topGroupPos;
    internal Vector3 _bottomGroupPos;
    internal int _reward;

    // Set once Next has stored the results: further presses before the reload takes effect (several
    // clicks can be dispatched in one frame) must not add the reward again.
    private bool _advanced;

    /// <summary>Slides the panel in, shows <paramref name="rewardCount"/> and reports the level complete.</summary>
    public void Init(int rewardCount)
    {
        _topGroupPos = _topGroupElements.LocalPosition;
        _bottomGroupPos = _bottomGroupElements.LocalPosition;
        _topGroupElements.LocalPosition = _topGroupPos + new Vector3(0f, GroupOffset, 0f);
        _bottomGroupElements.LocalPosition = _bottomGroupPos + new Vector3(0f, -GroupOffset, 0f);
        StartTask(LerpFunctions.LocalSmoothMovement(_topGroupElements, _topGroupPos, GroupSlideTime));
        StartTask(LerpFunctions.LocalSmoothMovement(_bottomGroupElements, _bottomGroupPos, GroupSlideTime));

        _reward = rewardCount;
        _moneyText.Content = "REWARD: " + _reward.ToString(CultureInfo.InvariantCulture) + "$";
        _moneyShadowText.Content = _moneyText.Content;

        var level = GameManager.Instance!.Level;
        if (SDK.Instance is { } sdk && !sdk.SceneObject.IsDestroyed)
        {
            sdk.LogLevelComplete(level);
        }

        Host.Services.Analytics.AddProgressionEvent(ProgressionStatus.Complete, level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Stores the money, the next level and the finished first run, then reloads the active scene.</summary>
    public void NextButtonClick()
    {
        if (_advanced)
        {
            return;
        }

        _advanced = true;
        var gm = GameManager.Instance!;
        if (gm.Vibrate)
        {
            Host.Services.Haptics.LightTap();
        }

        // Sums stop at the largest integer instead of wrapping around into negative money or levels.
        // The three are stored as one write: a run killed in between must not keep the reward and
        // replay the level, which would pay it again.
        var settings = Host.Services.Settings;
        using (var group = settings.BeginGroup())
        {
            settings.SetInt(StoredKeys.Money, Saturating.Add(StoredProgress.Money(Host.Services), _reward));
            settings.SetInt(StoredKeys.Level, Saturating.Add(gm.Level, 1));
            settings.SetInt(StoredKeys.FTUE, 1);
            group.Commit();
        }

        Host.Scenes.Load(Host.Scenes.ActiveSceneName);
    }

    /// <inheritdoc/>
    public void WriteDigest(DigestWriter digest)
    {
        ArgumentNullException.ThrowIfNull(digest);
        digest.Add(_reward);
        digest.Add(_advanced);
        digest.Add(_topGroupPos);
        digest.Add(_bottomGroupPos);
    }
}
