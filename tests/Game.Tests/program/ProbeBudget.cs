using System.Globalization;

namespace Tavrin.Tests.Program;

/// <summary>
/// How long the probe tests run: a short, fixed budget in CI, and a longer one when an environment variable asks
/// for it (STONEPATH_KILLS, STONEPATH_FUZZ_SECONDS, STONEPATH_SOAK_FRAMES; see the README).
/// </summary>
internal static class ProbeBudget
{
    /// <summary>The variable's value as a positive number, or null when it is not set.</summary>
    public static long? FromEnvironment(string variable)
    {
        string? text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) && v > 0
            ? v
            : throw new ArgumentException($"{variable} should be a positive whole number, not '{text}'");
    }
}
