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
        ], Hint: (5, 3), Gentle: true),
        // Two swaps: drop the lone step under the hanging wall into the row below it (or the runner jumps into the wall), and break the tower of five.
        new("Level 2",
        [
            "..........................................",
            ".....................S....................",
            ".....................E....................",
            "...............W.....S....................",
            ".....................E....................",
            "P..............R.....S.......D............",
            "###########AEERSRARAREAAESRAESRAESRFFFFFFF",
            "...........ARSSEASEASRSARSEARSEARSE.......",
            "...........SREASREASREASREASREASREA.......",
        ], Gentle: true),
        // Three swaps, further apart: the step and tower with the wall on top, the step under a hanging wall, the tower of five; two diamonds on the way and one above a step.
        new("Level 3",
        [
            "................................................",
            ".............W...............S..................",
            ".............A...............E..................",
            ".............E.......W.......S..................",
            "............EA...............E......D...........",
            "P...........AE...D...R...D...S.....A............",
            "#########AESRRESRAEERSRARAESREASRASESAESRAFFFFFF",
            ".........ARSSSRSEARSSEASEARSSRSSEARSEARSEA......",
            ".........SREASREASREASREASREASREASREASREAS......",
        ], Gentle: true),
        // Crates, the level goal: two swaps that each bring a pair of crates together win it while the tower of five
        // holds the runner; one swap that breaks the tower wins it at the finish as well.
        new("Level 4",
        [
            "..................................",
            ".............S....................",
            ".............E....................",
            ".............S....................",
            ".............E....................",
            "P......D.....S....................",
            "#########AESRARESCRCACRCESRAEFFFFF",
            ".........ARSEASSEARSEARSEARSE.....",
            ".........SREASREASREASREASREA.....",
        ], Gentle: true),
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
        ], Gentle: true),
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
        ], Gentle: true),
        // A pit too deep to climb out of: the runner drops into it and waits there, turned to the player; clearing a pair
        // at the top of its far side lowers that side to a height the runner can jump onto. Tiles never move into an
        // empty cell, so a pit is never filled: its far side is brought down to the runner instead.
        new("Level 7",
        [
            "....................................",
            "....................................",
            "....................................",
            "P...................................",
            "##########AESRAESR..SERAESRAESFFFFFF",
            "..........RSEASEAE..EASRARSEAS......",
            "..........SREAREAS..RSEARSEASR......",
            "..........EARSRSEA..AERSEARSEA......",
            "..........ARSEASRAEARSEASREASR......",
        ], Gentle: true),
        // A gap with no bottom across the path, one cell wide: left alone, the runner walks off its edge, meets the far
        // side's face and drops through. A pair cleared at the top of the far side lowers it, and the runner, walking on
        // as it falls, lands there across the gap. Two cells are too wide for any fall to carry it over.
        new("Level 8",
        [
            "...................................",
            "...................................",
            "...................................",
            "...................................",
            "P..................................",
            "##########AESRAESR.SERAESRAESFFFFFF",
            "..........RSEASEAE.EASRARSEAS......",
            "..........SREAREAS.RSEARSEASR......",
        ], Gentle: true),
        // Diamonds off the path: the second level's board with one diamond on the tower of five (out of reach once the
        // tower must go) and one over a step of two further on, taken only by a runner that climbs it.
        new("Level 9",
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
        ], Gentle: true),
        // The chaser: a block follows the runner at its walking pace, four cells behind. A tower of five stops the runner;
        // while it waits the chaser closes in, and once it is near the runner runs. One swap breaks the tower.
        new("Level 10",
        [
            ".................................",
            ".................S...............",
            ".................E...............",
            ".................S...............",
            ".................E...............",
            "X...P............S.......D.......",
            "#############AESRAREAESRAESRFFFFF",
            ".............ARSEASSEARSEARSE....",
            ".............SREASREASREASREA....",
        ], Gentle: true),
        // The chaser on the second level's board: the climb onto the step lets it close in, and the runner runs on.
        new("Level 11",
        [
            "...............................................",
            "..........................S....................",
            "..........................E....................",
            "....................W.....S....................",
            "..........................E....................",
            "X....P..............R.....S.......D............",
            "################AEERSRARAREAAESRAESRAESRFFFFFFF",
            "................ARSSEASEASRSARSEARSEARSE.......",
            "................SREASREASREASREASREASREA.......",
        ]),
        // A moving block: it rises and falls above a step of two, and a runner climbing the step while it is low is caught.
        new("Level 12",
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
        ], Gentle: true),
        // The chaser and the dip together: the runner must not wait long.
        new("Level 13",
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
        // Two moving blocks: one over the tower of five, one over a low step further on, the hanging wall before them.
        new("Level 14",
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
        // Everything at once: the ninth level's board (hanging wall, tower of five, diamonds off the path) with the chaser
        // behind, a moving block over the way on and a second tower before the finish.
        new("Level 15",
        [
            "..............................................",
            "....................D.........................",
            "..............W.....S...............S.........",
            "....................E.........D...V.E.........",
            "....................S.........A.....S.........",
            "X...P.........R.....E.........E.....E.D.......",
            "##########AEERSRARAREAAESRAESRAESRAESRAFFFFFFF",
            "..........ARSSEASEASRSARSEARSEARSEARSEA.......",
            "..........SREASREASREASREASREASREASREAS.......",
        ], Budget: 4),
    ];
}
