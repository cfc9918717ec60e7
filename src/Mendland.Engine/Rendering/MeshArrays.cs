using System.Numerics;

namespace Mendland.Engine.Rendering;

/// <summary>
/// Copies of the arrays a mesh is made of, for the meshes' own builders. Written out for each
/// element type rather than as generic methods: the precompiled image holds no instances of
/// generic code over these values, which would be compiled at the game's start, where its shared
/// meshes are first made.
/// </summary>
internal static class MeshArrays
{
    /// <summary>A new array holding <paramref name="values"/>, copied element by element.</summary>
    public static Vector3[] Copy(ReadOnlySpan<Vector3> values)
    {
        var copy = new Vector3[values.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = values[i];
        }

        return copy;
    }

    public static ushort[] Copy(ReadOnlySpan<ushort> values)
    {
        var copy = new ushort[values.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = values[i];
        }

        return copy;
    }

    public static Color[] Copy(ReadOnlySpan<Color> values)
    {
        var copy = new Color[values.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = values[i];
        }

        return copy;
    }

    /// <summary>A new array of <paramref name="length"/> holding the first <paramref name="count"/> values.</summary>
    public static Vector3[] Resized(Vector3[] values, int count, int length)
    {
        var resized = new Vector3[length];
        Array.Copy(values, resized, count);
        return resized;
    }

    public static ushort[] Resized(ushort[] values, int count, int length)
    {
        var resized = new ushort[length];
        Array.Copy(values, resized, count);
        return resized;
    }

    public static Color[] Resized(Color[] values, int count, int length)
    {
        var resized = new Color[length];
        Array.Copy(values, resized, count);
        return resized;
    }

    /// <summary>The first <paramref name="count"/> values: the array itself when that is all of it.</summary>
    public static Vector3[] Trimmed(Vector3[] values, int count) => count == values.Length ? values : Resized(values, count, count);

    public static ushort[] Trimmed(ushort[] values, int count) => count == values.Length ? values : Resized(values, count, count);

    public static Color[] Trimmed(Color[] values, int count) => count == values.Length ? values : Resized(values, count, count);
}
