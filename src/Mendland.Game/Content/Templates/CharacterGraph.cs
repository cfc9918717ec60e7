using System.Numerics;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Game.Characters;

namespace Mendland.Game.Content.Templates;

/// <summary>
/// The character's animator graph: procedural motion on the parts of its model, read from the
/// controller's parameters every frame.
/// <list type="bullet">
/// <item>Base layer: while "speed" is 1 the legs and arms swing in a running stride, the body bobs
/// and leans forward; at 0 the character stands and breathes. The two blend over a short moment, so
/// that starting and stopping do not snap.</item>
/// <item>Layer 1, the striking layer, holds the hammer arm: while "hit" is true it swings the hammer
/// over the head and down at the strike rhythm, landing when a strike lands; while it is false the
/// hammer is held ready. The layer's weight blends the hammer arm between the base layer's run swing
/// (0) and the layer's own pose (1), so at the half weight outside a hit zone the hammer arm swings
/// less than the other one.</item>
/// </list>
/// With a <see cref="Player"/> on the animated object the swing keeps in step with the strikes that
/// land; without one it keeps its own rhythm from the moment "hit" turns true.
/// </summary>
public sealed class CharacterGraph : IAnimationGraph
{
    /// <summary>The float parameter of the run.</summary>
    public const string SpeedParameter = "speed";

    /// <summary>The bool parameter of striking.</summary>
    public const string HitParameter = "hit";

    /// <summary>The layer that holds the striking motion.</summary>
    public const int StrikeLayer = 1;

    /// <summary>Seconds from one strike to the next: the character's strike period plus the physics step in which it is ready again.</summary>
    public const float StrikePeriod = 1.4f + Host.PhysicsStep;

    /// <summary>Seconds from "hit" turning true to the first strike landing: half the period, plus the step of the first stay report.</summary>
    public const float FirstStrikeDelay = 0.7f + Host.PhysicsStep;

    /// <summary>Full strides a second while running.</summary>
    public const float StrideRate = 1.8f;

    // Degrees about x of the arms and legs; negative swings forward (towards +z).
    private const float LegSwing = 38f;
    private const float ArmSwing = 42f;
    private const float ReadyArm = -25f;
    private const float RaisedArm = -200f;
    private const float StrikeArm = -55f;

    // Seconds of the strike: the wind-up before the blow, the blow itself and the recovery after it.
    private const float WindUp = 0.45f;
    private const float Blow = 0.12f;
    private const float Recovery = 0.35f;

    // How fast the run blend follows the "speed" parameter, per second.
    private const float RunBlendRate = 8f;

    private readonly CharacterRig _rig;
    private readonly Player? _player;
    private float _run;
    private float _stride;
    private float _breath;
    private bool _hitting;
    private float _nextStrike;
    private float _lastStrike = float.NegativeInfinity;
    private float _seenHitTime;

    /// <summary>A graph that poses <paramref name="rig"/>.</summary>
    public CharacterGraph(CharacterRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        _rig = rig;
        _player = rig.Root.SceneObject.GetComponent<Player>();
    }

    /// <summary>The character's graph has no named states: its parameters and layer weights drive it.</summary>
    public bool HasState(string stateName) => false;

    public void Evaluate(AnimationController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var host = controller.Host;

        // The stride and the breath follow the controller's playback speed; the strike keeps to
        // game time, as the strikes themselves do.
        float dt = host.FrameTime * controller.Speed;
        float now = host.GameTime;

        float runGoal = controller.GetFloat(SpeedParameter) > 0.5f ? 1f : 0f;
        _run += (runGoal - _run) * Math.Clamp(RunBlendRate * host.FrameTime, 0f, 1f);
        _stride += dt * StrideRate * _run;
        _breath += dt;
        float s = MathF.Sin(_stride * 2f * MathF.PI);
        float bounce = MathF.Abs(MathF.Cos(_stride * 2f * MathF.PI));

        float legs = LegSwing * _run * s;
        float arms = ArmSwing * _run * s;
        float lean = 10f * _run;
        float bob = (0.07f * bounce * _run) + (0.012f * MathF.Sin(_breath * 2.4f) * (1f - _run));

        bool hit = controller.GetBool(HitParameter);
        float strikeArm = StrikePose(hit, now, out float squash);
        float w = controller.GetLayerWeight(StrikeLayer);

        _rig.Body.LocalPosition = _rig.BodyRest + new Vector3(0f, bob - (0.05f * squash), 0f);
        _rig.Body.LocalRotation = Pitch(lean + (8f * squash));
        _rig.Body.LocalScale = new Vector3(1f + (0.06f * squash), 1f - (0.06f * squash), 1f + (0.06f * squash));
        _rig.LeftLeg.LocalRotation = Pitch(legs);
        _rig.RightLeg.LocalRotation = Pitch(-legs);
        _rig.LeftArm.LocalRotation = Pitch(-arms) * Roll(-6f);
        float hammerBase = arms + (ReadyArm * 0.3f);
        _rig.RightArm.LocalRotation = Pitch(hammerBase + ((strikeArm - hammerBase) * w)) * Roll(6f);
    }

    // The hammer arm's angle on the striking layer, and how hard the body squashes with the blow (0..1).
    private float StrikePose(bool hit, float now, out float squash)
    {
        if (hit && !_hitting)
        {
            _nextStrike = now + FirstStrikeDelay;
        }

        _hitting = hit;
        if (_player is not null && _player._lastHitTime != _seenHitTime)
        {
            // A strike has landed: the blow belongs here, and the next comes a period later.
            _seenHitTime = _player._lastHitTime;
            _lastStrike = _seenHitTime;
            _nextStrike = _seenHitTime + StrikePeriod;
        }

        if (hit && now >= _nextStrike + Recovery)
        {
            // No strike was seen at its time (a prop without health, or no player): keep the rhythm.
            _lastStrike = _nextStrike;
            _nextStrike += StrikePeriod;
        }

        // The blow that counts is the last one seen, or the one due now that has not been seen yet.
        float impact = hit && now >= _nextStrike ? MathF.Max(_lastStrike, _nextStrike) : _lastStrike;
        float angle = ReadyArm;
        squash = 0f;
        float since = now - impact;
        if (since >= 0f && since < Recovery)
        {
            // After the blow the hammer rests on the target a moment, then comes back up.
            float k = Smooth((since / Recovery * 1.5f) - 0.5f);
            angle = StrikeArm + ((ReadyArm - StrikeArm) * k);
            squash = 1f - Smooth(since / Recovery);
        }

        float until = _nextStrike - now;
        if (hit && until >= 0f && until < WindUp + Blow)
        {
            float x = until / Blow;
            angle = until > Blow
                ? ReadyArm + ((RaisedArm - ReadyArm) * Smooth(1f - ((until - Blow) / WindUp)))
                : StrikeArm + ((RaisedArm - StrikeArm) * (1f - ((1f - x) * (1f - x))));
        }

        return angle;
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    private static Quaternion Roll(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}

/// <summary>The parts of the character's model that its graph moves, each turning about its own joint.</summary>
/// <param name="Root">The character's root object.</param>
/// <param name="Body">The body above the hips (torso, head and arms); it bobs, leans and squashes.</param>
/// <param name="BodyRest">The body's resting local position.</param>
/// <param name="LeftArm">The left shoulder.</param>
/// <param name="RightArm">The right shoulder, which holds the hammer.</param>
/// <param name="LeftLeg">The left hip.</param>
/// <param name="RightLeg">The right hip.</param>
public sealed record CharacterRig(
    Transform Root,
    Transform Body,
    Vector3 BodyRest,
    Transform LeftArm,
    Transform RightArm,
    Transform LeftLeg,
    Transform RightLeg);
