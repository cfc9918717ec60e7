using System.Text;
using FsCheck;
using FsCheck.Fluent;
using Microsoft.FSharp.Core;

namespace Mendland.Engine.Tests.Robustness;

/// <summary>
/// Generators of hostile file contents, built around a good file: cut short, garbled bytes, wrong
/// types in place of values, deep nesting, oversized and odd texts. Shared by the readers' property
/// tests; every run uses the same seed, so a failure is seen again on the next run.
/// </summary>
internal static class HostileInput
{
    /// <summary>The property-test settings: a fixed seed, and enough cases to reach the rare shapes.</summary>
    public static Config Config(int tests = 300) =>
        FsCheck.Config.QuickThrowOnFailure
            .WithMaxTest(tests)
            .WithReplay(FSharpOption<Replay>.Some(new Replay(new Rnd(20311224UL, 7UL), FSharpOption<int>.None)));

    private static readonly string[] s_values =
    [
        "null", "true", "false", "\"3\"", "\"\"", "[]", "{}", "[1,2]", "{\"n\":1}", "1.5", "-0", "1e400",
        "-1e400", "2147483648", "-2147483649", "99999999999999999999999", "0x10", "NaN", "Infinity",
        "\"\\u0000\"", "\"\\ud800\"", "01", "+1", "1.", ".5", "\"" + new string('x', 5000) + "\"",
    ];

    private static readonly string[] s_odd =
    [
        "", " ", "\uFEFF", "\uFEFF\uFEFF{}", "\0", "{\0}", "{\"a\":1}\0", "{\"a\":1} {\"b\":2}", "{\"a\":1,}",
        "/* c */ {}", "{'a':1}", "{a:1}", "{\"\":1}", "\"text\"", "[", "]", "{", "}", "{\"a\":1",
        "{\"a\"", "{\"a\":}", ",", "\u2028", "{\"a\":1}\n\n\n",
    ];

    /// <summary>Cut short at any point, a byte flipped, a value or a key replaced, nested deep, or a strange text.</summary>
    public static Arbitrary<byte[]> Around(string good)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(good);
        var cut = Gen.Choose(0, bytes.Length).Select(n => bytes[..n]);
        var flipped = Gen.Choose(0, bytes.Length - 1).SelectMany(
            at => Gen.Choose(0, 255).SelectMany(
                value => Gen.Choose(1, 4).Select(times =>
                {
                    var copy = (byte[])bytes.Clone();
                    for (int i = 0; i < times; i++)
                    {
                        copy[(at + (i * 7)) % copy.Length] = (byte)(value + i);
                    }

                    return copy;
                })));
        var retyped = Gen.Elements(s_values).SelectMany(
            value => Gen.Choose(0, 1000).Select(pick => Encoding.UTF8.GetBytes(ReplaceANumber(good, value, pick))));
        var nested = Gen.Choose(1, 3000).SelectMany(
            depth => Gen.Elements("[", "{\"a\":").Select(open =>
                Encoding.UTF8.GetBytes(Repeat(open, depth) + "1" + Repeat(open == "[" ? "]" : "}", depth))));
        var odd = Gen.Elements(s_odd).Select(Encoding.UTF8.GetBytes);
        var noise = Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b));
        return Gen.OneOf(cut, flipped, retyped, nested, odd, noise).ToArbitrary();
    }

    private static string Repeat(string text, int times) => new StringBuilder(text.Length * times).Insert(0, text, times).ToString();

    // Replaces the pick-th number of the text (counted round) with another value.
    private static string ReplaceANumber(string text, string value, int pick)
    {
        var numbers = new List<(int Start, int Length)>();
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsAsciiDigit(text[i]) || (text[i] == '-' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1])))
            {
                int start = i;
                while (i + 1 < text.Length && (char.IsAsciiDigit(text[i + 1]) || text[i + 1] is '.' or 'e' or 'E'))
                {
                    i++;
                }

                numbers.Add((start, i - start + 1));
            }
        }

        if (numbers.Count == 0)
        {
            return value;
        }

        var (at, length) = numbers[pick % numbers.Count];
        return string.Concat(text.AsSpan(0, at), value, text.AsSpan(at + length));
    }
}

/// <summary>Runs a property with the shared settings.</summary>
internal static class PropertyChecks
{
    public static void CheckWith(this Property property, Config config) => Check.One(config, property);
}
