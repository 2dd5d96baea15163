using System.Text.Json;
using System.Text.RegularExpressions;

namespace Riveteer.Engine;

/// <summary>Reads scene JSON (comments and trailing commas allowed) and checks the keys of its objects.</summary>
internal static class SceneJson
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static JsonDocument Parse(string fullPath, string displayName)
    {
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneLoadException($"{displayName}: cannot be read: {e.Message}", e);
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long column = (e.BytePositionInLine ?? 0) + 1;
            string reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) reason = reason[..cut];
            throw new SceneLoadException($"{displayName}: malformed JSON at line {line}, column {column}: {OneLine(reason)}", e);
        }
        string? broken = FirstUndecodableString(document.RootElement, "");
        if (broken == null) return document;
        document.Dispose();
        throw new SceneLoadException($"{displayName}: the text at {(broken.Length == 0 ? "the top" : broken)} is not valid Unicode (half of a \\u surrogate pair)");
    }

    /// <summary>
    /// The path of the first name or string that cannot be decoded, or null. Valid UTF-8 may still
    /// escape half a UTF-16 pair ("\ud800"), which the reader only finds when the text is read, by
    /// an exception outside its error type; the whole file is looked at once here instead.
    /// </summary>
    private static string? FirstUndecodableString(JsonElement element, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Decodes(() => element.GetString()) ? null : path;
            case JsonValueKind.Array:
                int index = 0;
                foreach (JsonElement item in element.EnumerateArray())
                {
                    string? found = FirstUndecodableString(item, $"{path}[{index++}]");
                    if (found != null) return found;
                }
                return null;
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    if (!Decodes(() => property.Name)) return path.Length == 0 ? "a key of the top object" : $"a key of {path}";
                    string? found = FirstUndecodableString(property.Value, path.Length == 0 ? property.Name : $"{path}.{property.Name}");
                    if (found != null) return found;
                }
                return null;
            default:
                return null;
        }
    }

    private static bool Decodes(Func<string?> read)
    {
        try
        {
            read();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The reader quotes a bad literal up to the end of the file; the message keeps the quote's
    /// first line, so a fault is one line however long the file.
    /// </summary>
    internal static string OneLine(string reason)
    {
        const int longestQuote = 40;
        Match literal = BadLiteral.Match(reason);
        if (literal.Success)
        {
            string quote = literal.Groups["quote"].Value;
            int end = quote.IndexOfAny(LineBreaks);
            bool shortened = end >= 0;
            if (shortened) quote = quote[..end];
            if (quote.Length > longestQuote) (quote, shortened) = (quote[..longestQuote], true);
            reason = $"'{quote.TrimEnd()}{(shortened ? "…" : "")}'{literal.Groups["rest"].Value}";
        }
        int lineBreak = reason.IndexOfAny(LineBreaks);
        return lineBreak < 0 ? reason : reason[..lineBreak] + "…";
    }

    private static readonly char[] LineBreaks = { '\r', '\n' };
    private static readonly Regex BadLiteral = new("^'(?<quote>.*)'(?<rest> is an invalid JSON literal\\..*)$", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    /// <summary>The keys of a JSON object, refusing repeated and unknown ones.</summary>
    public static Dictionary<string, JsonElement> Keys(JsonElement element, DataLocation at, string what, string[] allowed)
    {
        if (element.ValueKind != JsonValueKind.Object) throw at.Error($"{what} must be a JSON object, found {Describe(element)}");
        var keys = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw at.Error($"unknown key '{property.Name}' ({what} may have {string.Join(", ", allowed)})");
            }
            if (!keys.TryAdd(property.Name, property.Value)) throw at.AtField(property.Name).Error("given twice");
        }
        return keys;
    }

    /// <summary>A short description of a JSON value for "expected …, found …" messages.</summary>
    public static string Describe(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                string text = element.GetString() ?? "";
                if (text.Length > 40) text = text[..40] + "…";
                return $"the string \"{text}\"";
            case JsonValueKind.Number: return $"the number {element.GetRawText()}";
            case JsonValueKind.True: return "true";
            case JsonValueKind.False: return "false";
            case JsonValueKind.Null: return "null";
            case JsonValueKind.Array: return $"a list of {element.GetArrayLength()}";
            default: return "an object";
        }
    }
}
