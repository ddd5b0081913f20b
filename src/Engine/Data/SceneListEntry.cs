namespace Kiln.Data;

/// <summary>One scene of the scene list: its name and its file, relative to the Assets folder.</summary>
public readonly record struct SceneListEntry(string Name, string Path);
