namespace Kiln.Core;

/// <summary>
/// The scenes the game can load, in build order. Each entry builds its scene's objects: in code, or from a
/// file through a builder the scene loader provides.
/// </summary>
public sealed class SceneCatalog
{
    private readonly List<(string Name, Action<Scene> Build)> entries = new();

    public int Count => entries.Count;

    public IEnumerable<string> Names => entries.Select(e => e.Name);

    /// <summary>Adds a scene at the next build index and returns that index.</summary>
    public int Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"A scene named '{name}' is already in the list.", nameof(name));
        }
        entries.Add((name, build));
        return entries.Count - 1;
    }

    public int IndexOf(string name) => entries.FindIndex(e => e.Name == name);

    public string NameOf(int index) => entries[index].Name;

    internal Action<Scene> BuilderOf(int index) => entries[index].Build;
}
