/*
 * Holds the text maps of three levels as LevelDesign records, where a character's column is its X
 * cell and its distance from the last row is its height.
 */
namespace Tavrin.Tests.Levels;

/// <summary>The three levels of the game, easiest first. Their template files are made from these maps.</summary>
internal static class LevelDesigns
{
    /// <summary>
    /// In Level 1 the last row is height 0, the plain ground lies at height 2 and the runner stands
    /// at height 3. Rows of one map share a width, so adding a column means editing each row, or
    /// the cells after it shift out of line.
    /// </summary>
    public static readonly LevelDesign[] all =
    [
        new("Level 1",
        [
            "..........................",
            "..........................",
            "...........EE.............",
            "P..........SSE....D.......",
            "######RRSRRAASRRRRRRFFFFFF",
            "......SSRSSEESSSSSS.......",
            "......RRSRRAARRRRRR.......",
        ]),
        new("Level 2",
        [
            "...............................",
            "..............W................",
            "............AAE................",
            "P...........EES......D.........",
            "######RRSSRRSSARRRR.RRRRFFFFFFF",
            "......SSEESSEESSSSS.SSSS.......",
            "......RRSSRRSSRRRRR.RRRR.......",
        ]),
        new("Level 3",
        [
            ".................W..................",
            "...........EE....................W..",
            "...........SSE.......AAE.....D......",
            "P..........RRS..D....EEA..RRRR......",
            "######RRSRRAARRSSRRRRSSRRSSEERRFFFFF",
            "......SSRSSEESSRRSSSSRRSSRRAASS.....",
            "......RRSRRAARRSSRRRRSSRRSSEERR.....",
        ]),
    ];
}
