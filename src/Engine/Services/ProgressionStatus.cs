namespace Kiln.Services;

/// <summary>How far a player got with a piece of progression (a level): began it, finished it, or lost it.</summary>
public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}
