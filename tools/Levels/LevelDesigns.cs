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
        // A dip in the path: the runner drops into it and climbs out by itself, then meets a tower of five; a pair cleared lets it on.
        new("Level 6",
        [
            "......................................",
            "......................................",
            "..................S...................",
            "..................E...................",
            "..................S...................",
            "P.................E.........D.........",
            "######AESRAE..RSARSRAESRAESRAESRFFFFFF",
            "......ARSEAS..EASRARSEARSEARSEAS......",
            "......SREASREASREASREASREASREASR......",
        ]),
        // Diamonds off the path: the second level's board with one diamond on the tower of five (out of reach once the
        // tower must go) and one over a step of two further on, taken only by a runner that climbs it.
        new("Level 7",
        [
            "..........................................",
            "................D.........................",
            "..........W.....S.........................",
            "................E.........D...............",
            "................S.........A...............",
            "P.........R.....E.........E.......D.......",
            "######AEERSRARAREAAESRAESRAESRAESRAFFFFFFF",
            "......ARSSEASEASRSARSEARSEARSEARSEA.......",
            "......SREASREASREASREASREASREASREAS.......",
        ]),
        // The chaser: a block follows the runner at its walking pace, four cells behind. A tower of five stops the runner;
        // while it waits the chaser closes in, and once it is near the runner runs. One swap breaks the tower.
        new("Level 8",
        [
            "..............................",
            "..............S...............",
            "..............E...............",
            "..............S...............",
            "..............E...............",
            "X...P.........S.......D.......",
            "##########AESRAREAESRAESRFFFFF",
            "..........ARSEASSEARSEARSE....",
            "..........SREASREASREASREA....",
        ]),
        // The chaser on the second level's board: the climb onto the step lets it close in, and the runner runs on.
        new("Level 9",
        [
            "..........................................",
            ".....................S....................",
            ".....................E....................",
            "...............W.....S....................",
            ".....................E....................",
            "X....P.........R.....S.......D............",
            "###########AEERSRARAREAAESRAESRAESRFFFFFFF",
            "...........ARSSEASEASRSARSEARSEARSE.......",
            "...........SREASREASREASREASREASREA.......",
        ]),
        // A moving block: it rises and falls above a step of two, and a runner climbing the step while it is low is caught.
        new("Level 10",
        [
            "................................",
            "................................",
            "..............V.................",
            "................................",
            "..............E.................",
            "P.............A.....D...........",
            "######AESRARRREAESRAESRAEFFFFFFF",
            "......ARSEASSEARSEARSEARS.......",
            "......SREASREASREASREASRE.......",
        ]),
        // Two moving blocks: one over the tower of five, one over a low step further on, the hanging wall before them.
        new("Level 11",
        [
            ".........................................",
            "................V........................",
            "..........W.....S........V...............",
            "................E........................",
            "................S........................",
            "P.........R.....E.......D.A..............",
            "######AEERSRARAREAAESRAESRAESRAEFFFFFFFF",
            "......ARSSEASEASRSARSEARSEARSEAR.........",
            "......SREASREASREASREASREASREASR.........",
        ]),
        // The chaser and the dip together: the runner must not wait long.
        new("Level 12",
        [
            "......................................",
            "......................................",
            "..................S...................",
            "..................E...................",
            "..................S...................",
            "X..P..............E.........D.........",
            "######AESRAE..RSARSRAESRAESRAESRFFFFFF",
            "......ARSEAS..EASRARSEARSEARSEAS......",
            "......SREASREASREASREASREASREASR......",
        ]),
        // Everything at once: the seventh level's board (hanging wall, tower of five, diamonds off the path) with the chaser
        // behind and a moving block over the way on.
        new("Level 13",
        [
            "..............................................",
            "....................D.........................",
            "..............W.....S.........................",
            "....................E.........D...V...........",
            "....................S.........A...............",
            "X...P.........R.....E.........E.......D.......",
            "##########AEERSRARAREAAESRAESRAESRAESRAFFFFFFF",
            "..........ARSSEASEASRSARSEARSEARSEARSEA.......",
            "..........SREASREASREASREASREASREASREAS.......",
        ], Budget: 4),
    ];
}
