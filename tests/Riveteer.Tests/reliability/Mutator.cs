/*
 * Turns the bytes of a file and an index into one damaged copy with a description of the damage.
 * Make seeds a generator from the instance's seed and the index, takes index % 12 as the kind of
 * damage, and either cuts and joins the bytes itself or hands the work to a helper, most of which
 * pick one place in the decoded text and rewrite it. Nothing is kept between calls, so mutants can
 * be made in any order.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Riveteer.Tests.Reliability;

/// <summary>One mutated copy of a file: its bytes and what was done to it (for the failure message).</summary>
public sealed record Mutant(int Index, byte[] Bytes, string What)
{
    /// <summary>
    /// Bytes that are not valid UTF-8 decode to replacement characters, so encoding Text again need
    /// not give Bytes back.
    /// </summary>
    public string Text => Encoding.UTF8.GetString(Bytes);
}

/// <summary>
/// Makes mutated copies of real files, each from its own index and a fixed seed, so mutant k is
/// the same in every run and a failure names the one to look at. Blind mutations (bit flips,
/// truncation, inserted and deleted bytes, invalid UTF-8) and ones aware of the text's tokens
/// (numbers swapped for huge, negative, non-finite and wrong-typed ones; strings swapped for
/// wrong types and odd text; unknown fields and types; deep nesting; repeated keys) in turn.
/// </summary>
public sealed partial class Mutator(ulong seed)
{
    private static readonly byte[] InvalidUtf8 = [0xC3, 0x28, 0xFF, 0xFE, 0xED, 0xA0, 0x80];

    /// <summary>
    /// Put into the text as they stand, without added quotes. Some, such as 3e38 or null, are valid
    /// JSON of an awkward size or type; others, such as 01 or .5, are no JSON at all.
    /// </summary>
    private static readonly string[] OddNumbers =
    [
        "0", "-0", "-1", "-1000000", "1e39", "-1e39", "3e38", "-3e38", "1e-45", "1e308", "2147483648", "-2147483649",
        "9223372036854775808", "0.0000001", "NaN", "Infinity", "-Infinity", "1e", "0x10", "01", "1.", ".5", "\"3\"", "true", "null", "[]", "{}", "[1,2]",
    ];

    /// <summary>
    /// The strings here bring their own quotes, because StringToken matches a string together with
    /// its quotes.
    /// </summary>
    private static readonly string[] OddStrings =
    [
        "\"\"", "\" \"", "\"..\"", "\"../../../..\"", "\"/\"", "\"Hero\"", "\"NoSuchThing\"", "\"\\u0000\"", "\"\\ud800\"", "\"#GGGGGG\"", "\"#FF\"",
        "\"" + new string('x', 5000) + "\"", "\"é\"", "1", "-1", "1e39", "[]", "{}", "null", "true", "[0, 0]", "[1e39, 0, 0]", "{\"template\": \"Hero\"}",
    ];

    /// <summary>Mutant <paramref name="index"/> of <paramref name="original"/>.</summary>
    public Mutant Make(byte[] original, int index)
    {
        var random = new Random(unchecked((int)(seed * 31 + (ulong)index * 2654435761UL)));
        string text = Encoding.UTF8.GetString(original);
        // Index 57, for instance, gives 57 % 12 = 9, a piece copied to another place.
        int kind = index % 12;
        switch (kind)
        {
            case 0: return FlipBits(original, random, index);
            case 1:
            {
                // Next excludes its bound, so a file that is not empty loses at least one byte and
                // may lose them all.
                int length = random.Next(original.Length);
                return new Mutant(index, original[..length], $"truncated to {length} bytes");
            }
            case 2: return SwapToken(text, NumberToken(), OddNumbers, random, index, "number");
            case 3: return SwapToken(text, StringToken(), OddStrings, random, index, "string");
            case 4: return InsertAfter(text, "{", "\"zzUnknownField\": 1, ", random, index, "an unknown field");
            case 5: return SwapToken(text, TypeValue(), ["\"NoSuchComponent\"", "\"Object\"", "\"Component\"", "\"System.String\"", "\"\"", "\"Riveteer.Engine.Component\""], random, index, "component type");
            case 6: return Nest(text, random, index);
            case 7:
            {
                int at = random.Next(original.Length + 1);
                // Starts at 0 to 2 and ends before 3 to 6, so the piece has 1 to 6 bytes and is
                // never empty.
                byte[] bad = InvalidUtf8[random.Next(3)..(3 + random.Next(4))];
                return new Mutant(index, [.. original[..at], .. bad, .. original[at..]], $"{bad.Length} bytes of invalid UTF-8 at {at}");
            }
            case 8:
            {
                int at = random.Next(original.Length);
                // Draws 1 to 64 bytes but stops at the end of the file: in 100 bytes, a cut of 30
                // at 90 takes 10.
                int length = Math.Min(original.Length - at, 1 + random.Next(64));
                return new Mutant(index, [.. original[..at], .. original[(at + length)..]], $"{length} bytes cut at {at}");
            }
            case 9:
            {
                int at = random.Next(original.Length);
                int length = Math.Min(original.Length - at, 1 + random.Next(200));
                int to = random.Next(original.Length + 1);
                byte[] piece = original[at..(at + length)];
                return new Mutant(index, [.. original[..to], .. piece, .. original[to..]], $"{length} bytes from {at} copied to {to}");
            }
            case 10: return RepeatKey(text, random, index);
            default:
            {
                // Two token swaps at once reach combinations one alone does not.
                Mutant first = SwapToken(text, NumberToken(), OddNumbers, random, index, "number");
                // Works on the first swap's text, so the second position counts in text that has
                // already changed.
                Mutant second = SwapToken(first.Text, StringToken(), OddStrings, random, index, "string");
                return second with { What = first.What + "; " + second.What };
            }
        }
    }

    private static Mutant FlipBits(byte[] original, Random random, int index)
    {
        byte[] bytes = (byte[])original.Clone();
        int flips = 1 + random.Next(3);
        var at = new List<string>();
        for (int i = 0; i < flips && bytes.Length > 0; i++)
        {
            int position = random.Next(bytes.Length);
            int bit = random.Next(8);
            bytes[position] ^= (byte)(1 << bit);
            // 120.3 means bit 3 of byte 120, counted from 0 at the lowest bit.
            at.Add(string.Create(CultureInfo.InvariantCulture, $"{position}.{bit}"));
        }
        return new Mutant(index, bytes, "bits flipped at " + string.Join(", ", at));
    }

    private static Mutant SwapToken(string text, Regex token, string[] choices, Random random, int index, string what)
    {
        MatchCollection matches = token.Matches(text);
        // Without a match the text comes back undamaged, and the description says so.
        if (matches.Count == 0) return new Mutant(index, Encoding.UTF8.GetBytes(text), $"no {what} to swap");
        Match m = matches[random.Next(matches.Count)];
        // TypeValue names a group for the value so that the key stays; the number and string
        // patterns have none, and the whole match is replaced.
        Group value = m.Groups["value"].Success ? m.Groups["value"] : m.Groups[0];
        string replacement = choices[random.Next(choices.Length)];
        string mutated = text[..value.Index] + replacement + text[(value.Index + value.Length)..];
        return new Mutant(index, Encoding.UTF8.GetBytes(mutated), $"{what} {Shorten(value.Value)} at {value.Index} became {Shorten(replacement)}");
    }

    private static Mutant InsertAfter(string text, string anchor, string insert, Random random, int index, string what)
    {
        var positions = new List<int>();
        for (int i = text.IndexOf(anchor, StringComparison.Ordinal); i >= 0; i = text.IndexOf(anchor, i + 1, StringComparison.Ordinal)) positions.Add(i);
        if (positions.Count == 0) return new Mutant(index, Encoding.UTF8.GetBytes(text), $"no place for {what}");
        int at = positions[random.Next(positions.Count)] + anchor.Length;
        return new Mutant(index, Encoding.UTF8.GetBytes(text[..at] + insert + text[at..]), $"{what} at {at}");
    }

    /// <summary>An object's children nested far deeper than any scene does.</summary>
    private static Mutant Nest(string text, Random random, int index)
    {
        // Either 40 to 69 or 100 to 499 levels. Each adds an object and an array, so 40 levels are
        // already 80 nested JSON containers.
        int depth = random.Next(2) == 0 ? 40 + random.Next(30) : 100 + random.Next(400);
        var nested = new StringBuilder();
        for (int i = 0; i < depth; i++) nested.Append("{\"name\": \"n\", \"children\": [");
        for (int i = 0; i < depth; i++) nested.Append("]}");
        // The comma parts the nest from the list's former first element.
        nested.Append(", ");
        // Falls back to the top-level objects when the text has no children list. That case is
        // recognised by the words 'no place', so InsertAfter's description must keep starting with
        // them.
        return InsertAfter(text, "\"children\": [", nested.ToString(), random, index, $"children nested {depth} deep") is var m && m.What.StartsWith("no place", StringComparison.Ordinal)
            ? InsertAfter(text, "\"objects\": [", nested.ToString(), random, index, $"objects nested {depth} deep")
            : m;
    }

    private static Mutant RepeatKey(string text, Random random, int index)
    {
        MatchCollection matches = KeyValue().Matches(text);
        if (matches.Count == 0) return new Mutant(index, Encoding.UTF8.GetBytes(text), "no key to repeat");
        Match m = matches[random.Next(matches.Count)];
        // Both copies have the same value: '"Score": 900' becomes '"Score": 900, "Score": 900', so
        // only the repetition is new.
        string mutated = text[..m.Index] + m.Value + ", " + m.Value + text[(m.Index + m.Length)..];
        return new Mutant(index, Encoding.UTF8.GetBytes(mutated), $"key {Shorten(m.Value)} at {m.Index} given twice");
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>
    /// Also matches numbers inside strings, but not digits joined to letters, as in M2.
    /// </summary>
    [GeneratedRegex(@"-?\b\d+(\.\d+)?([eE][-+]?\d+)?\b")]
    private static partial Regex NumberToken();

    /// <summary>
    /// Matches keys as well as values, steps over escaped quotes and does not cross a line end.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex StringToken();

    [GeneratedRegex("\"type\":\\s*(?<value>\"[^\"]*\")")]
    private static partial Regex TypeValue();

    /// <summary>
    /// Takes only keys whose value is a string, a number, true, false or null, so whole objects and
    /// lists are not repeated.
    /// </summary>
    [GeneratedRegex("\"[A-Za-z_][A-Za-z0-9_]*\":\\s*(\"[^\"]*\"|-?[0-9.eE+-]+|true|false|null)")]
    private static partial Regex KeyValue();
}
