using System.Numerics;
using System.Runtime.CompilerServices;
using Mendland.Engine;
using Mendland.Engine.Animation;
using Mendland.Engine.Audio;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;

namespace Mendland.Game.Tween;

// The properties the drivers drive, one struct for each kind of value. A target is made by the
// routine and read nothing from the scene until the tween's first step. Those without an existence
// test reach their component through Live, so that a destroyed target fails the step instead of
// being written to unseen.
public sealed partial class LerpFunctions
{
    /// <summary>
    /// A vector of a transform that tweens drive, as a type, so that each tween's pass is compiled
    /// for its own vector: no test of which one in every pass, and a target of one reference.
    /// </summary>
    private interface IPose
    {
        /// <summary>The transform is detached from its parent (keeping its world pose) when the tween starts.</summary>
        static virtual bool DetachFirst => false;

        static abstract Vector3 Read(Transform transform);

        static abstract void Write(Transform transform, Vector3 value);
    }

    private readonly struct LocalPositionPose : IPose
    {
        public static Vector3 Read(Transform transform) => transform.LocalPosition;

        public static void Write(Transform transform, Vector3 value) => transform.LocalPosition = value;
    }

    private readonly struct PositionPose : IPose
    {
        public static Vector3 Read(Transform transform) => transform.Position;

        public static void Write(Transform transform, Vector3 value) => transform.Position = value;
    }

    /// <summary>The world position of a transform taken out of its parent when the tween starts (it stays detached).</summary>
    private readonly struct DetachedPositionPose : IPose
    {
        public static bool DetachFirst => true;

        public static Vector3 Read(Transform transform) => transform.Position;

        public static void Write(Transform transform, Vector3 value) => transform.Position = value;
    }

    private readonly struct LocalScalePose : IPose
    {
        public static Vector3 Read(Transform transform) => transform.LocalScale;

        public static void Write(Transform transform, Vector3 value) => transform.LocalScale = value;
    }

    private readonly struct LocalEulerPose : IPose
    {
        public static Vector3 Read(Transform transform) => transform.LocalEulerAngles;

        public static void Write(Transform transform, Vector3 value) => transform.LocalEulerAngles = value;
    }

    private readonly struct EulerPose : IPose
    {
        public static Vector3 Read(Transform transform) => transform.EulerAngles;

        public static void Write(Transform transform, Vector3 value) => transform.EulerAngles = value;
    }

    /// <summary>The vector <typeparamref name="TPose"/> of a transform.</summary>
    private readonly struct PoseTarget<TPose>(Transform transform) : ITweened<Vector3>
        where TPose : struct, IPose
    {
        public bool Exists => LerpFunctions.Exists(transform);

        public void Begin()
        {
            if (TPose.DetachFirst)
            {
                transform.SetParent(null, keepWorldPose: true);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector3 Read() => TPose.Read(transform);

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Write(Vector3 value) => TPose.Write(transform, value);
    }

    /// <summary>The single values that tweens drive.</summary>
    private enum Amount
    {
        /// <summary>The fill amount of an image.</summary>
        FillAmount,

        /// <summary>The volume of an audio source.</summary>
        Volume,

        /// <summary>The field of view of a camera, in degrees.</summary>
        FieldOfView,

        /// <summary>The orthographic size of a camera.</summary>
        OrthographicSize,

        /// <summary>The weight of blend shape 0 of a blend-shape renderer.</summary>
        BlendShape,

        /// <summary>The playback speed of the animation controller of a scene object, looked up in every pass.</summary>
        AnimatorSpeed,

        /// <summary>A value that only the task holds.</summary>
        Held,
    }

    /// <summary>A single value of a component, of a scene object's animation controller, or of the task itself.</summary>
    private struct AmountTarget : ITweened<float>
    {
        private readonly Amount _amount;
        private readonly Component? _component;
        private readonly SceneObject? _object;
        private float _held;

        private AmountTarget(Amount amount, Component? component, SceneObject? sceneObject, float held)
        {
            _amount = amount;
            _component = component;
            _object = sceneObject;
            _held = held;
        }

        public readonly bool Exists =>
            _object is not null ? LerpFunctions.Exists(_object) : _component is null || LerpFunctions.Exists(_component);

        public static AmountTarget Of(Component component, Amount amount) => new(amount, component, null, 0f);

        public static AmountTarget AnimatorSpeedOf(SceneObject sceneObject) => new(Amount.AnimatorSpeed, null, sceneObject, 0f);

        public static AmountTarget HeldFrom(float value) => new(Amount.Held, null, null, value);

        public readonly void Begin()
        {
        }

        public readonly float Read() => _amount switch
        {
            Amount.FillAmount => Live((Image)_component!).FillAmount,
            Amount.Volume => Live((AudioSource)_component!).Volume,
            Amount.FieldOfView => Live((Camera)_component!).FieldOfView,
            Amount.OrthographicSize => Live((Camera)_component!).OrthographicSize,
            Amount.BlendShape => Live((BlendShapeRenderer)_component!).GetBlendShapeWeight(0),
            Amount.AnimatorSpeed => Require<AnimationController>(_object!).Speed,
            _ => _held,
        };

        public void Write(float value)
        {
            switch (_amount)
            {
                case Amount.FillAmount: Live((Image)_component!).FillAmount = value; break;
                case Amount.Volume: Live((AudioSource)_component!).Volume = value; break;
                case Amount.FieldOfView: Live((Camera)_component!).FieldOfView = value; break;
                case Amount.OrthographicSize: Live((Camera)_component!).OrthographicSize = value; break;
                case Amount.BlendShape: Live((BlendShapeRenderer)_component!).SetBlendShapeWeight(0, value); break;
                case Amount.AnimatorSpeed: Require<AnimationController>(_object!).Speed = value; break;
                default: _held = value; break;
            }
        }
    }

    /// <summary>The alpha of a drawable (UI image, raw image or text, sprite renderer, world-space label); each write keeps red, green and blue as they are.</summary>
    private readonly struct AlphaTarget(Component drawable) : ITweened<float>
    {
        public bool Exists => LerpFunctions.Exists(drawable);

        public void Begin()
        {
        }

        public float Read() => ColorOf(Live(drawable)).A;

        public void Write(float value) => Paint(drawable, ColorOf(drawable).WithAlpha(value));
    }

    /// <summary>The colour of a drawable, all four channels.</summary>
    private readonly struct ColorTarget(Component drawable) : ITweened<Color>
    {
        public bool Exists => LerpFunctions.Exists(drawable);

        public void Begin()
        {
        }

        public Color Read() => ColorOf(Live(drawable));

        public void Write(Color value) => Paint(Live(drawable), value);
    }

    /// <summary>
    /// The main colour of the material of the first renderer of type <typeparamref name="TRenderer"/>
    /// of a scene object, looked up when the tween starts. Each write makes the emission colour of
    /// the material read at the start follow the main colour, read back.
    /// </summary>
    private struct MaterialColorTarget<TRenderer>(SceneObject sceneObject) : ITweened<Color>
        where TRenderer : MaterialRenderer
    {
        private TRenderer? _renderer;
        private Material? _material;

        public readonly bool Exists => LerpFunctions.Exists(sceneObject);

        public void Begin()
        {
            _renderer = Require<TRenderer>(sceneObject);
            _material = _renderer.Material;
        }

        public readonly Color Read() => _material!.Color;

        public readonly void Write(Color value)
        {
            Live(_renderer!).Material.Color = value;
            _material!.SetColor(Material.EmissionColorProperty, _renderer!.Material.Color);
        }
    }

    private static Color ColorOf(Component drawable) => drawable switch
    {
        UIDrawable d => d.Color,
        SpriteRenderer r => r.Color,
        WorldText w => w.Color,
        _ => throw new ArgumentException($"'{drawable.GetType().Name}' has no colour for a tween to drive.", nameof(drawable)),
    };

    private static void Paint(Component drawable, Color color)
    {
        switch (drawable)
        {
            case UIDrawable d: d.Color = color; break;
            case SpriteRenderer r: r.Color = color; break;
            case WorldText w: w.Color = color; break;
            default:
                throw new ArgumentException($"'{drawable.GetType().Name}' has no colour for a tween to drive.", nameof(drawable));
        }
    }
}
