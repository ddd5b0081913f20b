namespace Tavrin;

/// <summary>
/// Whether the development keys are live. The program turns it on with --dev so that a tester can drive a run
/// from the keyboard; a player's build never reacts to them.
/// </summary>
public static class DevMode
{
    public static bool Enabled { get; set; }
}
