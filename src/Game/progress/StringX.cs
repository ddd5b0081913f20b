using System.Globalization;
using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// Text helpers: a vector read back from its text form, and English ordinals. Numbers are read in the invariant
/// form (a point before the decimals, a leading minus), so a text saved on one machine reads the same on any other,
/// whatever its language settings.
/// </summary>
public class StringX : Component
{
    /// <summary>
    /// The vector of a text such as "(1.5, 0, -2)" or "1.5,0,-2"; parts after the third are ignored. Throws
    /// <see cref="FormatException"/> naming the text when it has fewer than three parts or a part is not a number.
    /// </summary>
    public static Vector3 StringToVector3(string sVector)
    {
        ArgumentNullException.ThrowIfNull(sVector);
        string inner = sVector;
        if (inner.StartsWith('(') && inner.EndsWith(')'))
        {
            inner = inner[1..^1];
        }
        string[] parts = inner.Split(',');
        if (parts.Length < 3)
        {
            throw new FormatException($"'{sVector}' is not a vector: it needs three numbers separated by commas.");
        }
        return new Vector3(Number(parts[0], sVector), Number(parts[1], sVector), Number(parts[2], sVector));
    }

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

    private static float Number(string part, string whole) =>
        float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)
            ? v
            : throw new FormatException($"'{Trimmed(part)}' in '{whole}' is not a number.");

    private static string Trimmed(string part) => part.Trim();
}
