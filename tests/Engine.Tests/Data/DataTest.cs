using Kiln.Tests.Data.Fixtures;

namespace Kiln.Tests.Data;

/// <summary>A fresh runtime with its own Assets folder on disk, a registry of the fixture types and a loader.</summary>
public abstract class DataTest : EngineTest
{
    protected DataTest()
    {
        AssetsFolder = Path.Combine(Path.GetTempPath(), "kiln-data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(AssetsFolder);
        // Files name layers; the engine knows only the default one, so the folder carries the game's layers file.
        File.Copy(Path.Combine(ResourceStore.LocateAssets(), LayerTable.FILE_NAME), Path.Combine(AssetsFolder, LayerTable.FILE_NAME));
        Registry = TypeRegistry.WithEngineTypes()
            .Add<Probe>()
            .Add<Linker>()
            .Add<Counter>()
            .Add<LevelTable>()
            .Add<Unholdable>()
            .Add<Deep>()
            .Add<Boxed>()
            .Add<Paired>()
            .Add<Guarded>();
        Loader = new DataLoader(Registry, AssetsFolder);
        Writer = new DataWriter(Registry, AssetsFolder);
    }

    protected string AssetsFolder { get; }

    protected TypeRegistry Registry { get; }

    protected DataLoader Loader { get; }

    protected DataWriter Writer { get; }

    /// <summary>Writes a file into the Assets folder and returns its path relative to it.</summary>
    protected string Put(string relative, string json)
    {
        string full = Path.Combine(AssetsFolder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return relative;
    }

    protected string Full(string relative) => Path.Combine(AssetsFolder, relative);

    /// <summary>A template file whose root object has the given components (a JSON array's contents).</summary>
    protected string PutTemplate(string relative, string components, string children = "") =>
        Put(relative, """{"formatVersion": 1, "kind": "template", "root": {"name": "Root", "components": ["""
            + components + "]" + (children.Length > 0 ? ", \"children\": [" + children + "]" : "") + "}}");

    protected T LoadOne<T>(string fields, string type) where T : Component
    {
        string path = PutTemplate("T.json", "{\"type\": \"" + type + "\", \"fields\": {" + fields + "}}");
        return Loader.ReadTemplate(path).Get<T>()!;
    }

    public override void Dispose()
    {
        try
        {
            Directory.Delete(AssetsFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        base.Dispose();
    }
}
