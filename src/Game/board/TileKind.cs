using Kiln;

namespace Tavrin;

/// <summary>A kind of tile as a player sees it: its name, its colour and the emblem on its face.</summary>
public sealed record TileKind(string Name, Rgba Colour, TileEmblem Emblem);
