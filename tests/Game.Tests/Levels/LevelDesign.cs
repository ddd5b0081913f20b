namespace Tavrin.Tests.Levels;

/// <summary>
/// A level drawn as text, one character per cell of one unit, top row first; the bottom row is height 0 and the
/// lowest row holding a tile is the board's base row. R S E A are the four tile kinds (Ruby, Sapphire, Emerald,
/// Amber), C a crate (an item tile: a level with crates is won when the last one is cleared), # a block of plain
/// ground, D a diamond, W a wall (an obstacle), P where the runner stands, F the cells of the final stretch (one
/// row of them; its ground is laid by the final area itself), "." nothing.
/// </summary>
internal sealed record LevelDesign(string Name, string[] Rows);
