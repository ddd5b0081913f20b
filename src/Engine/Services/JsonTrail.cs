/*
 * Builds a path by linking each step to its parent and never changing a node, so sibling values
 * can share one prefix; text is assembled only in ToString.
 */
using System.Text;

namespace Kiln.Services;

/// <summary>
/// Where a value sits in a JSON document, kept as a chain of steps and only spelled out when an error needs it.
/// </summary>
internal sealed class JsonTrail
{
    private readonly JsonTrail? parent;
    private readonly string? key;
    /// <summary>
    /// Counts only when key is null; named steps and the root carry -1.
    /// </summary>
    private readonly int index;

    public static JsonTrail Root { get; } = new(null, null, -1);

    private JsonTrail(JsonTrail? parent, string? key, int index)
    {
        this.parent = parent;
        this.key = key;
        this.index = index;
    }

    public JsonTrail Key(string name) => new(this, name, -1);

    public JsonTrail Index(int i) => new(this, null, i);

    public override string ToString()
    {
        // The walk runs from leaf to root, so the stack turns the steps round; the root has no
        // parent and shows only as "$". Root.Key("a").Index(2).Key("b c") gives $.a[2]['b c'].
        var steps = new Stack<JsonTrail>();
        for (JsonTrail? t = this; t is not null && t.parent is not null; t = t.parent)
        {
            steps.Push(t);
        }
        var sb = new StringBuilder("$");
        foreach (JsonTrail t in steps)
        {
            if (t.key is null)
            {
                sb.Append('[').Append(t.index).Append(']');
            }
            else if (IsPlainName(t.key))
            {
                sb.Append('.').Append(t.key);
            }
            else
            {
                sb.Append("['").Append(t.key.Replace("'", "\\'", StringComparison.Ordinal)).Append("']");
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The length test comes first because name[0] would throw on an empty key.
    /// </summary>
    private static bool IsPlainName(string name) =>
        name.Length > 0 && !char.IsDigit(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}
