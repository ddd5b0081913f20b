namespace Kiln.Data;

/// <summary>The words of the data file format, shared by the loader and the writer.</summary>
public static class DataFormat
{
    /// <summary>The format version this build reads and writes.</summary>
    public const int VERSION = 1;

    public const string SCENE = "scene";
    public const string TEMPLATE = "template";
    public const string ASSET = "asset";
    public const string SCENE_LIST = "sceneList";

    /// <summary>The scene list's place in the Assets folder.</summary>
    public const string SCENE_LIST_PATH = "scenes.json";

    internal const string FORMAT_VERSION_KEY = "formatVersion";
    internal const string KIND_KEY = "kind";
}
