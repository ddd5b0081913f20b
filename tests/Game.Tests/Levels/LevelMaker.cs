using Stonepath.Levels;

namespace Tavrin.Tests.Levels;

/// <summary>Where the tests find the repository's level files: the level tool's own answers.</summary>
internal static class LevelMaker
{
    public const string RUNNER = LevelFiles.RUNNER;

    /// <summary>The repository's Assets folder (the one the program's copy is made from).</summary>
    public static string SourceAssets => LevelFiles.SourceAssets;
}
