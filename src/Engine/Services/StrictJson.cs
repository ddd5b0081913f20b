using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Kiln.Services;

/// <summary>
/// Reads data files strictly: a regular file only, a size limit, valid UTF-8, no comments, no trailing commas and no
/// key given twice in one object (System.Text.Json would quietly keep the last one, so an author's first value
/// would be lost without a word). The save and the stored settings are read the same way.
/// </summary>
public static class StrictJson
{
    public const int MAX_DEPTH = 128;

    private static readonly JsonDocumentOptions documentOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        MaxDepth = MAX_DEPTH,
    };

    /// <summary>The parsed file; throws <see cref="DataFileException"/> for a missing, oversized or malformed one.</summary>
    public static JsonDocument ReadFile(string fullPath, long maxBytes)
    {
        byte[] bytes;
        try
        {
            if (RegularFile.Refusal(fullPath) is { } refusal)
            {
                throw new DataFileException(fullPath, "$", $"the file cannot be read: {refusal}");
            }
            var info = new FileInfo(fullPath);
            if (!info.Exists)
            {
                throw new DataFileException(fullPath, "$", "the file does not exist");
            }
            if (info.Length > maxBytes)
            {
                throw TooLarge(fullPath, info.Length, maxBytes);
            }
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (IOException e)
        {
            throw new DataFileException(fullPath, "$", $"the file could not be read ({e.Message})", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFileException(fullPath, "$", $"the file could not be read ({e.Message})", e);
        }
        if (bytes.Length > maxBytes)
        {
            throw TooLarge(fullPath, bytes.Length, maxBytes);
        }
        return Parse(bytes, fullPath);
    }

    /// <summary>Parses text that stands for the file at <paramref name="pathForMessages"/>.</summary>
    public static JsonDocument ParseText(string text, string pathForMessages, long maxBytes)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > maxBytes)
        {
            throw TooLarge(pathForMessages, bytes.Length, maxBytes);
        }
        return Parse(bytes, pathForMessages);
    }

    /// <summary>Parses the bytes of the file at <paramref name="pathForMessages"/>, read by the caller.</summary>
    public static JsonDocument ParseBytes(byte[] bytes, string pathForMessages, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > maxBytes)
        {
            throw TooLarge(pathForMessages, bytes.Length, maxBytes);
        }
        return Parse(bytes, pathForMessages);
    }

    private static DataFileException TooLarge(string path, long length, long maxBytes) =>
        new(path, "$", $"the file is {length} bytes; data files may be at most {maxBytes} bytes");

    /// <summary>
    /// One pass over the text: the parser's own. Its document is then looked over for what the parser lets by (a key
    /// given twice, text that is not UTF-8), which takes a fraction of a second walk over the text. Any fault sends
    /// the text through the checking walk, which finds the first fault in the file and says where it is.
    /// </summary>
    private static JsonDocument Parse(byte[] bytes, string path)
    {
        ReadOnlyMemory<byte> body = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            body = body[3..];
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body, documentOptions);
        }
        catch (JsonException e)
        {
            Validate(body.Span, path);
            // The checking walk refuses exactly what the parser refuses; this is a second line of defence.
            throw new DataFileException(path, "$", $"malformed JSON: {e.Message}", e);
        }
        if (!LooksSound(doc.RootElement))
        {
            try
            {
                Validate(body.Span, path);
            }
            catch
            {
                doc.Dispose();
                throw;
            }
        }
        return doc;
    }

    /// <summary>
    /// Whether no object of <paramref name="element"/> gives a key twice and every key and string is sound UTF-8. A
    /// key or string with an escape in it counts as unsure, for the checking walk to judge.
    /// </summary>
    private static bool LooksSound(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                int count = 0;
                foreach (JsonProperty p in element.EnumerateObject())
                {
                    ReadOnlySpan<byte> key = JsonMarshal.GetRawUtf8PropertyName(p);
                    if (!SoundText(key) || !LooksSound(p.Value))
                    {
                        return false;
                    }
                    count++;
                }
                return count < 2 || KeysDiffer(element, count);
            case JsonValueKind.Array:
                foreach (JsonElement item in element.EnumerateArray())
                {
                    if (!LooksSound(item))
                    {
                        return false;
                    }
                }
                return true;
            case JsonValueKind.String:
                ReadOnlySpan<byte> raw = JsonMarshal.GetRawUtf8Value(element);
                return SoundText(raw[1..^1]);
            default:
                return true;
        }
    }

    private static bool SoundText(ReadOnlySpan<byte> text) => !text.Contains((byte)'\\') && System.Text.Unicode.Utf8.IsValid(text);

    /// <summary>Whether the <paramref name="count"/> keys of an object, none escaped, are all different.</summary>
    private static bool KeysDiffer(JsonElement obj, int count)
    {
        if (count <= 16)
        {
            int i = 0;
            foreach (JsonProperty a in obj.EnumerateObject())
            {
                ReadOnlySpan<byte> key = JsonMarshal.GetRawUtf8PropertyName(a);
                int j = 0;
                foreach (JsonProperty b in obj.EnumerateObject())
                {
                    if (j++ > i && key.SequenceEqual(JsonMarshal.GetRawUtf8PropertyName(b)))
                    {
                        return false;
                    }
                }
                i++;
            }
            return true;
        }
        var seen = new HashSet<string>(count, StringComparer.Ordinal);
        foreach (JsonProperty p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                return false;
            }
        }
        return true;
    }

    private sealed class Level
    {
        public bool IsObject { get; set; }

        public int Index { get; set; } = -1;

        public string? Key { get; set; }

        public HashSet<string> Keys { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>Walks every token once, tracking the path so that a syntax error or a repeated key can say where it is.</summary>
    private static void Validate(ReadOnlySpan<byte> body, string path)
    {
        var reader = new Utf8JsonReader(body, new JsonReaderOptions
        {
            AllowTrailingCommas = false,
            CommentHandling = JsonCommentHandling.Disallow,
            MaxDepth = MAX_DEPTH,
        });
        var levels = new List<Level>();
        int depth = 0;
        try
        {
            while (reader.Read())
            {
                JsonTokenType token = reader.TokenType;
                if (token == JsonTokenType.PropertyName)
                {
                    Level top = levels[depth - 1];
                    top.Key = null;
                    string key = Text(ref reader, path, levels, depth, "a key");
                    top.Key = key;
                    if (!top.Keys.Add(key))
                    {
                        throw new DataFileException(path, PathOf(levels, depth),
                            $"the key '{key}' appears twice in one object; each key may be given once");
                    }
                    continue;
                }
                if (token is JsonTokenType.EndObject or JsonTokenType.EndArray)
                {
                    depth--;
                    continue;
                }
                if (depth > 0 && !levels[depth - 1].IsObject)
                {
                    levels[depth - 1].Index++;
                }
                if (token == JsonTokenType.String)
                {
                    CheckText(ref reader, path, levels, depth);
                }
                if (token is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    if (levels.Count == depth)
                    {
                        levels.Add(new Level());
                    }
                    Level level = levels[depth];
                    level.IsObject = token == JsonTokenType.StartObject;
                    level.Index = -1;
                    level.Key = null;
                    level.Keys.Clear();
                    depth++;
                }
            }
        }
        catch (JsonException e)
        {
            string where = PathOf(levels, depth);
            throw new DataFileException(path, where,
                $"malformed JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {FirstSentence(e.Message)}", e);
        }
    }

    // The reader hands out strings lazily, and one that is not UTF-8 (or escapes half a surrogate pair) would throw
    // later, wherever it is first read, as a bare exception: find it here, where its place is known.
    private static string Text(ref Utf8JsonReader reader, string path, List<Level> levels, int depth, string what)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException e)
        {
            throw new DataFileException(path, PathOf(levels, depth),
                $"{what} at byte {reader.TokenStartIndex + 1} is not valid text (invalid UTF-8 or a broken \\u escape)", e);
        }
    }

    private static void CheckText(ref Utf8JsonReader reader, string path, List<Level> levels, int depth)
    {
        if (reader.ValueIsEscaped || reader.HasValueSequence || !System.Text.Unicode.Utf8.IsValid(reader.ValueSpan))
        {
            _ = Text(ref reader, path, levels, depth, "a string");
        }
    }

    private static string PathOf(List<Level> levels, int depth)
    {
        JsonTrail trail = JsonTrail.Root;
        for (int i = 0; i < depth; i++)
        {
            Level l = levels[i];
            if (l.IsObject)
            {
                if (l.Key is not null)
                {
                    trail = trail.Key(l.Key);
                }
            }
            else if (l.Index >= 0)
            {
                trail = trail.Index(l.Index);
            }
        }
        return trail.ToString();
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
