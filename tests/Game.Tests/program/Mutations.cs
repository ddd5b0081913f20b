/*
 * Turns valid input into spoilt input for the fuzz test, with all choices drawn from the caller's
 * Random, so the same generator state gives the same edits. Bytes makes one to three edits at any
 * position and works on any content. Tree parses JSON, lists its nodes through Collect, changes
 * one of them and writes the whole document again, so its result is still well-formed JSON with
 * wrong content. When there is no tree to edit, Tree hands over to Bytes.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Tavrin.Tests.Program;

/// <summary>
/// Ways to spoil a file, as a fuzzer does: byte edits (flips, cuts, copies, bytes that are never UTF-8, tokens
/// dropped in anywhere) and, for JSON, edits of the tree (a value swapped for an extreme or wrong one, a member
/// dropped, an element repeated). Each returns the spoilt bytes and a short account of what it did.
/// </summary>
internal static class Mutations
{
    private static readonly string[] tokens =
    [
        "\"\"", "null", "true", "-1", "0", "1e309", "-1e309", "2147483648", "-2147483649", "1.5", "\"\\uD800\"", "\"\\u0000\"",
        "{}", "[]", "[[[[[[[[", "\"x\": 1,", ",", ":", "\"layer\": \"Nope\"", "\"type\": \"Nope\"", "\"template\": \"../../x.json\"",
        "\"asset\": \"Nope.json\"", "NaN", "99999999999999999999", "\"..\"", "#", "A,B", "key", "\t", "\r\n", "--frames",
    ];

    // Deep enough for the nesting the tree edits make (beyond what the data files allow).
    private static readonly System.Text.Json.JsonSerializerOptions writing = new() { WriteIndented = true, MaxDepth = 1024 };

    private static readonly byte[] bytesOfNote =
        [0x00, 0xFF, 0xC0, 0x80, 0xE2, 0xED, (byte)'"', (byte)'{', (byte)'}', (byte)'[', (byte)']', (byte)',', (byte)':', (byte)'\\', (byte)'-', (byte)'0', (byte)'e', (byte)'\n'];

    /// <summary>One to three byte edits of <paramref name="original"/>.</summary>
    public static (byte[] Bytes, string Account) Bytes(Random random, byte[] original)
    {
        // A copy, so the caller's array stays whole and can be used again for later cases.
        var bytes = new List<byte>(original);
        var account = new List<string>();
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            // Earlier edits can empty the list. Then at is 0, the guarded cases 0 and 1 fall
            // through to default, and that finds no digit and inserts a token.
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            switch (random.Next(8))
            {
                case 0 when bytes.Count > 0:
                    int bit = random.Next(8);
                    bytes[at] ^= (byte)(1 << bit);
                    account.Add($"flip bit {bit} at {at}");
                    break;
                case 1 when bytes.Count > 0:
                    byte b = bytesOfNote[random.Next(bytesOfNote.Length)];
                    bytes[at] = b;
                    account.Add($"byte 0x{b:X2} at {at}");
                    break;
                case 2:
                    // Held to what is left: at position 98 of 100 bytes, at most 2 are cut.
                    int cut = Math.Min(random.Next(1, 17), bytes.Count - at);
                    bytes.RemoveRange(at, cut);
                    account.Add($"cut {cut} at {at}");
                    break;
                case 3:
                    int length = Math.Min(random.Next(1, 65), bytes.Count - at);
                    // GetRange makes a copy first, so the list is not read while it grows; the
                    // copy lands right before the stretch it came from.
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                    account.Add($"repeat {length} at {at}");
                    break;
                case 4:
                case 5:
                    string token = tokens[random.Next(tokens.Length)];
                    // The position counts bytes, not characters, so a token can split a character
                    // of several bytes.
                    bytes.InsertRange(at, Encoding.UTF8.GetBytes(token));
                    account.Add($"insert {token} at {at}");
                    break;
                case 6:
                    bytes.RemoveRange(at, bytes.Count - at);
                    account.Add($"cut off at {at}");
                    break;
                default:
                    // Looks for the first digit at or after the position; with none left, a token
                    // is inserted instead.
                    int digit = bytes.FindIndex(at, x => x is >= (byte)'0' and <= (byte)'9');
                    if (digit < 0)
                    {
                        goto case 4;
                    }
                    int end = digit;
                    // The stretch begins at a digit, so a minus sign before it stays: replacing
                    // the number in -5 with -1 gives --1, which is not valid JSON.
                    while (end < bytes.Count && bytes[end] is >= (byte)'0' and <= (byte)'9' or (byte)'.' or (byte)'-' or (byte)'e')
                    {
                        end++;
                    }
                    // 1e39 is beyond the range of a float but fits a double, and 2147483648 is one
                    // more than an int holds.
                    string number = random.Next(6) switch { 0 => "1e39", 1 => "-1", 2 => "0", 3 => "2147483648", 4 => "-0.0", _ => "99999999999" };
                    bytes.RemoveRange(digit, end - digit);
                    bytes.InsertRange(digit, Encoding.ASCII.GetBytes(number));
                    account.Add($"number {number} at {digit}");
                    break;
            }
        }
        return (bytes.ToArray(), string.Join(", ", account));
    }

    /// <summary>One edit of the JSON tree of <paramref name="original"/>; byte edits when it does not parse.</summary>
    public static (byte[] Bytes, string Account) Tree(Random random, byte[] original)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(original);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            return Bytes(random, original);
        }
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Node 0 is the root, which has no parent to edit it through, so at least one more is
        // needed. A save with four members gives five nodes, and the draw is among the last four.
        if (nodes.Count < 2)
        {
            return Bytes(random, original);
        }
        JsonNode target = nodes[random.Next(1, nodes.Count)];
        // Taken before the edit, because a removed node no longer knows its path.
        string where = target.GetPath();
        JsonNode parent = target.Parent!;
        string account;
        // A guard that does not fit the parent falls to default. So a member of an object is
        // dropped, renamed or, in two draws of four, replaced; an element of an array is repeated
        // once in four and otherwise replaced.
        switch (random.Next(4))
        {
            case 0 when parent is JsonObject o:
                o.Remove(target.GetPropertyName());
                account = $"drop {where}";
                break;
            case 1 when parent is JsonArray a:
                // A node can have only one parent, so the repeat has to be a clone.
                a.Insert(target.GetElementIndex(), target.DeepClone());
                account = $"repeat {where}";
                break;
            case 2 when parent is JsonObject o:
                string name = target.GetPropertyName();
                // The node must leave its parent before it can be added again. For lvl the new
                // names are an empty one, LVL and lvlx, and the member moves to the end of the
                // object.
                o.Remove(name);
                string renamed = random.Next(3) switch { 0 => "", 1 => name.ToUpperInvariant(), _ => name + "x" };
                o[renamed] = target;
                account = $"rename {where} to '{renamed}'";
                break;
            default:
                // Null here stands for a JSON null, which is why the account spells it out.
                JsonNode? value = Replacement(random);
                target.ReplaceWith(value);
                string shown = value?.ToJsonString() ?? "null";
                account = $"{where} = {(shown.Length <= 40 ? shown : "(long)")}";
                break;
        }
        return (Encoding.UTF8.GetBytes(root!.ToJsonString(writing)), account);
    }

    private static JsonNode? Replacement(Random random) => random.Next(16) switch
    {
        0 => JsonValue.Create(0),
        1 => JsonValue.Create(-1),
        2 => JsonValue.Create(int.MaxValue),
        3 => JsonValue.Create(int.MinValue),
        4 => JsonValue.Create(long.MaxValue),
        5 => JsonValue.Create(1e30),
        6 => JsonValue.Create(-1e-30),
        7 => JsonValue.Create(""),
        8 => JsonValue.Create("Nope"),
        9 => JsonValue.Create("../../outside.json"),
        10 => JsonValue.Create(new string('x', 10_000)),
        11 => JsonValue.Create(random.Next(2) == 0),
        12 => null,
        13 => new JsonArray(),
        14 => new JsonObject(),
        _ => Deep(random.Next(2, 200)),
    };

    /// <summary>
    /// Wraps an empty array from the inside out, so a depth of 2 gives [[[]]]. The largest draw,
    /// 199, gives 200 arrays, which the writing options' depth of 1024 still allows.
    /// </summary>
    private static JsonNode Deep(int depth)
    {
        JsonNode node = new JsonArray();
        for (int i = 0; i < depth; i++)
        {
            node = new JsonArray(node);
        }
        return node;
    }

    /// <summary>
    /// Adds a node before its children, which puts the root at index 0 as Tree expects. JSON nulls
    /// have no node and are skipped, so they are not picked as targets.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node is null)
        {
            return;
        }
        into.Add(node);
        switch (node)
        {
            case JsonObject o:
                foreach (KeyValuePair<string, JsonNode?> p in o)
                {
                    Collect(p.Value, into);
                }
                break;
            case JsonArray a:
                foreach (JsonNode? e in a)
                {
                    Collect(e, into);
                }
                break;
        }
    }
}
