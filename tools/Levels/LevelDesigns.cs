namespace Stonepath.Levels;

/// <summary>The levels of the game, easiest first. Their template files are made from these maps.</summary>
public static class LevelDesigns
{
    public static readonly LevelDesign[] all =
    [
        // One swap: the step and the tower before it clear together. Left alone, the runner climbs both and jumps into the wall on top.
        new("Level 1",
        [
            "............................",
            "............W...............",
            "............A...............",
            "............E...............",
            "...........EA...............",
            "P..........AE...D...........",
            "######AESRARRRAESRAESRFFFFFF",
            "......ARSEASSEARSEARSE......",
            "......SREASREASREASREA......",
        ], Hint: (5, 3)),
        // Two swaps: drop the lone step under the hanging wall into the row below it (or the runner jumps into the wall), and break the tower of five.
        new("Level 2",
        [
            ".....................................",
            "................S....................",
            "................E....................",
            "..........W.....S....................",
            "................E....................",
            "P.........R.....S.......D............",
            "######AEERSRARAREAAESRAESRAESRFFFFFFF",
            "......ARSSEASEASRSARSEARSEARSE.......",
            "......SREASREASREASREASREASREA.......",
        ]),
        // Three swaps, further apart: the step and tower with the wall on top, the step under a hanging wall, the tower of five; two diamonds on the way and one above a step.
        new("Level 3",
        [
            ".............................................",
            "..........W...............S..................",
            "..........A...............E..................",
            "..........E.......W.......S..................",
            ".........EA...............E......D...........",
            "P........AE...D...R...D...S.....A............",
            "######AESRRESRAEERSRARAESREASRASESAESRAFFFFFF",
            "......ARSSSRSEARSSEASEARSSRSSEARSEARSEA......",
            "......SREASREASREASREASREASREASREASREAS......",
        ]),
        // Won by its crates: two swaps each bring a pair of crates together, and the last pair cleared completes the
        // level. The tower of five holds the runner meanwhile.
        new("Level 4",
        [
            "...............................",
            "..........S....................",
            "..........E....................",
            "..........S....................",
            "..........E....................",
            "P...D.....S....................",
            "######AESRARESCRCACRCESRAEFFFFF",
            "......ARSEASSEARSEARSEARSE.....",
            "......SREASREASREASREASREA.....",
        ]),
        // The guide: a beam bounces off three mirrors and comes down on the step; swap it with the tower beside it.
        new("Level 5",
        [
            "............................",
            "......L..M..W...............",
            ".........M.MA...............",
            "............E...............",
            "...........EA...............",
            "P..........AE...D...........",
            "######AESRARRRAESRAESRFFFFFF",
            "......ARSEASSEARSEARSE......",
            "......SREASREASREASREA......",
        ]),
    ];
}
