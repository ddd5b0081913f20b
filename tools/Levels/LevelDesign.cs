namespace Stonepath.Levels;

/// <summary>
/// A level drawn as text, one character per cell of one unit, top row first; the bottom row is height 0 and the
/// lowest row holding a tile is the board's base row. R S E A are the four tile kinds (Ruby, Sapphire, Emerald,
/// Amber), C a crate (an item tile: a level with crates is won when the last one is cleared), # a block of plain
/// ground, D a diamond, W a wall (an obstacle), M a mirror (a plate tagged "Edges" turned like a backslash, which
/// turns a beam going right downwards and one going down to the right), L a beam that leaves its cell to the right
/// and bounces off mirrors until it meets something else, P where the runner stands, F the cells of the final stretch
/// (one row of them; its ground is laid by the final area itself), X the chaser (it follows the runner along the
/// level and makes it run when it comes close), V a moving obstacle (a block rising from its cell and back), "."
/// nothing. <see cref="Hint"/>, when given, is the
/// board cell (column, row above the base row) of the tile of the first swap to make, dragged onto its right
/// neighbour: the level shows the tutorial's hint over it until the player's first swap. <see cref="Budget"/> is
/// the most swaps the solver looks through for a way to complete it. A <see cref="Gentle"/> level (one of the first,
/// or the first to bring something in) must leave the player several seconds before its runner, left alone, is lost
/// or stands blocked.
/// </summary>
public sealed record LevelDesign(string Name, string[] Rows, (int X, int Y)? Hint = null, int Budget = 4, bool Gentle = false);
