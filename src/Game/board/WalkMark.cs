namespace Tavrin;

/// <summary>
/// A note a walk leaves on a tile: the walk's stamp and one number of its own. A note with another walk's stamp
/// means nothing to this walk, so no walk has to wipe its notes away.
/// </summary>
internal readonly record struct WalkMark(int Stamp, int Value);
