using System.Globalization;
using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>Text helpers: reading a vector back from the text a position is written as, and English ordinals.</summary>
public class StringX : Component
{
    /// <summary>
    /// Reads "(x, y, z)" (the parentheses may be left out) into a vector. The numbers are read in the invariant form,
    /// a point before the decimals whatever the machine's language, so a board written on one machine reads the
    /// same on another. Parts after the third are ignored; fewer than three, or one that is not a finite number, fail.
    /// </summary>
    public static Vector3 StringToVector3(string sVector)
    {
        ArgumentNullException.ThrowIfNull(sVector);
        string inner = sVector.StartsWith('(') && sVector.EndsWith(')') && sVector.Length >= 2 ? sVector[1..^1] : sVector;
        string[] parts = inner.Split(',');
        if (parts.Length < 3)
        {
            throw new FormatException($"'{sVector}' is not a vector: it has {parts.Length} part(s), three are needed.");
        }
        return new Vector3(Number(parts[0], sVector), Number(parts[1], sVector), Number(parts[2], sVector));
    }

    private static float Number(string part, string whole) =>
        float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"'{whole}' is not a vector: '{part.Trim()}' is not a number.");

    /// <summary>The number with its English ordinal suffix (1st, 2nd, 3rd, 11th, 21st...); 0 and below have none.</summary>
    public static string AddOrdinal(int num)
    {
        string text = num.ToString(CultureInfo.InvariantCulture);
        if (num <= 0)
        {
            return text;
        }
        string suffix = (num % 100) is 11 or 12 or 13
            ? "th"
            : (num % 10) switch
            {
                1 => "st",
                2 => "nd",
                3 => "rd",
                _ => "th",
            };
        return text + suffix;
    }
}
