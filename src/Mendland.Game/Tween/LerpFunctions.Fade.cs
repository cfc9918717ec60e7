using System.Collections;
using Mendland.Engine;
using Mendland.Engine.Rendering;
using Mendland.Engine.UI;

namespace Mendland.Game.Tween;

// Alpha fades of the five kinds of drawable, the colour blend of an image, and the material colour
// and swap tweens. Every fade starts from the alpha the drawable has when it starts and keeps red,
// green and blue as they are in each pass, so a colour change made meanwhile survives. All but
// fromAlphaToAlpha are one-sided: a fade that starts on the far side of its end ends at once.
public sealed partial class LerpFunctions
{
    // The alpha within which fromAlphaToAlpha counts as arrived.
    private const float AlphaTolerance = 0.01f;

    /// <summary>Fades the alpha of the UI image <paramref name="s"/> down to 0 over <paramref name="time"/> seconds. No existence test.</summary>
    public static IEnumerator alphaToZero(Image s, float time) =>
        Fade(new(s), 0f, time, up: false);

    /// <summary>Fades the alpha of the UI image <paramref name="s"/> up to 1 over <paramref name="time"/> seconds. No existence test.</summary>
    public static IEnumerator alphaToOne(Image s, float time) =>
        Fade(new(s), 1f, time, up: true);

    /// <summary>
    /// Fades the alpha of the UI image <paramref name="s"/> from its current value (not from
    /// <paramref name="from"/>, which is accepted and ignored) towards <paramref name="to"/> over
    /// <paramref name="time"/> seconds, in either direction, until it is within 0.01 of it; ends
    /// quietly if the image is destroyed.
    /// </summary>
    public static IEnumerator fromAlphaToAlpha(Image s, float from, float to, float time)
    {
        _ = from;
        return Glide(new AlphaTarget(s), WhileExisting(new Farther(AlphaTolerance)), to, time);
    }

    /// <summary>Fades the alpha of the raw UI image <paramref name="s"/> down to <paramref name="limit"/> over <paramref name="time"/> seconds. No existence test.</summary>
    public static IEnumerator alphaToZeroRaw(RawImage s, float time, float limit) =>
        Fade(new(s), limit, time, up: false);

    /// <summary>Fades the alpha of the raw UI image <paramref name="s"/> up to 1 over <paramref name="time"/> seconds. No existence test.</summary>
    public static IEnumerator alphaToOneRaw(RawImage s, float time) =>
        Fade(new(s), 1f, time, up: true);

    /// <summary>Fades the alpha of the UI text <paramref name="s"/> down to 0 over <paramref name="time"/> seconds. No existence test.</summary>
    public static IEnumerator alphaToZeroText(Text s, float time) =>
        Fade(new(s), 0f, time, up: false);

    /// <summary>Fades the alpha of the UI text <paramref name="s"/> up to 1 over <paramref name="time"/> seconds. No existence test.</summary>
    public static IEnumerator alphaToOneText(Text s, float time) =>
        Fade(new(s), 1f, time, up: true);

    /// <summary>Fades the alpha of the world-space text label <paramref name="s"/> down to 0 over <paramref name="time"/> seconds. No existence test.</summary>
    public static IEnumerator AlphaToZeroTextMesh(WorldText s, float time) =>
        Fade(new(s), 0f, time, up: false);

    /// <summary>Fades the alpha of the sprite renderer <paramref name="s"/> down to 0 over <paramref name="time"/> seconds; ends quietly if it is destroyed.</summary>
    public static IEnumerator alphaToZeroSprite(SpriteRenderer s, float time) =>
        Fade(new(s), 0f, time, up: false, whileExists: true);

    /// <summary>Fades the alpha of the sprite renderer <paramref name="s"/> up to 1 over <paramref name="time"/> seconds; ends quietly if it is destroyed.</summary>
    public static IEnumerator alphaToOneSprite(SpriteRenderer s, float time) =>
        Fade(new(s), 1f, time, up: true, whileExists: true);

    /// <summary>Fades the alpha of the sprite renderer <paramref name="s"/> up to <paramref name="dest"/> over <paramref name="time"/> seconds; ends quietly if it is destroyed.</summary>
    public static IEnumerator alphaToFloatSprite(SpriteRenderer s, float dest, float time) =>
        Fade(new(s), dest, time, up: true, whileExists: true);

    /// <summary>
    /// Blends the colour of the UI image <paramref name="s"/> from <paramref name="from"/> to
    /// <paramref name="to"/> on all four channels over <paramref name="time"/> seconds, whatever
    /// colour it had; ends quietly if the image is destroyed.
    /// </summary>
    public static IEnumerator ColorToColor(Image s, Color from, Color to, float time) =>
        Blend(new ColorTarget(s), WhileExisting(new UpToOne()), to, time, from);

    /// <summary>
    /// Blends the main colour of the material of the first blend-shape renderer of
    /// <paramref name="obj"/> to <paramref name="to"/> over <paramref name="time"/> seconds, and
    /// makes the emission colour ("_EmissionColor") of the material read at the start follow it.
    /// The material is the renderer's own copy (see <see cref="MaterialRenderer.Material"/>), so
    /// other renderers that share the scene's material keep their colour. No existence test.
    /// </summary>
    public static IEnumerator ChangeMaterialColor(SceneObject obj, Color to, float time) =>
        Blend(new MaterialColorTarget<BlendShapeRenderer>(obj), new UpToOne(), to, time);

    /// <summary><see cref="ChangeMaterialColor"/> for the first mesh renderer of <paramref name="obj"/>.</summary>
    public static IEnumerator ChangeMaterialMeshColor(SceneObject obj, Color to, float time) =>
        Blend(new MaterialColorTarget<MeshRenderer>(obj), new UpToOne(), to, time);

    /// <summary>After <paramref name="delay"/> seconds, makes <paramref name="newMat"/> the material of the first mesh renderer of <paramref name="g"/>. No existence test.</summary>
    public static IEnumerator ChangeMaterialDelay(SceneObject g, Material newMat, float delay)
    {
        yield return new SecondsWait(delay);
        Require<MeshRenderer>(g).Material = newMat;
    }
}
