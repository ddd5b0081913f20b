/*
 * Turns the JSON of a scene list into name and path entries, kept in the order of the file. The
 * head is checked first, then the array, then each entry in full before the next is looked at. The
 * first fault ends the reading with an exception that names the file and the place in it, so a
 * caller gets a complete list or none; an empty array gives an empty list.
 */
using System.Text.Json;

namespace Kiln;

/// <summary>Reads the scene list: the scenes in build order, each a name and a scene file that must exist.</summary>
internal static class SceneListReader
{
    public static List<SceneListEntry> Read(JsonElement root, string file, DataLoader loader)
    {
        var reader = new FileReader(loader, file, holdsObjects: false);
        reader.ReadHead(root, DataFormat.SCENE_LIST, "scenes");
        JsonTrail at = JsonTrail.Root.Key("scenes");
        if (!root.TryGetProperty("scenes", out JsonElement scenes) || scenes.ValueKind != JsonValueKind.Array)
        {
            throw reader.Fail(at, "expected an array of scenes [{\"name\": ..., \"path\": ...}]");
        }
        var entries = new List<SceneListEntry>();
        int i = 0;
        foreach (JsonElement e in scenes.EnumerateArray())
        {
            // The trail takes the index before it is raised, so a fault in the first entry is
            // reported at index 0.
            JsonTrail here = at.Index(i++);
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw reader.Fail(here, $"expected a scene {{\"name\": ..., \"path\": ...}}, found {ValueReading.Found(e)}");
            }
            string? name = null;
            string? path = null;
            foreach (JsonProperty p in e.EnumerateObject())
            {
                // Anything but a string becomes null here, so a number, a null and "" all fail
                // with the same message below.
                string? text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null;
                switch (p.Name)
                {
                    case "name":
                        name = string.IsNullOrEmpty(text) ? throw reader.Fail(here.Key("name"), "expected the scene's name") : text;
                        break;
                    case "path":
                        path = string.IsNullOrEmpty(text) ? throw reader.Fail(here.Key("path"), "expected the scene file's path") : text;
                        break;
                    default:
                        throw reader.Fail(here.Key(p.Name), $"unknown key '{p.Name}' in a scene entry; expected one of: name, path");
                }
            }
            // When both keys are missing, only the name is reported.
            if (name is null || path is null)
            {
                throw reader.Fail(here, $"the key \"{(name is null ? "name" : "path")}\" is missing");
            }
            // Names are compared exactly, so "Menu" and "menu" count as two scenes.
            if (entries.Any(x => x.Name == name))
            {
                throw reader.Fail(here.Key("name"), $"a scene named '{name}' is already in the list; names must be unique");
            }
            string full;
            try
            {
                // The loader's ArgumentException carries no place in the list, so it is turned
                // into a failure at this entry's path.
                full = loader.FullPath(path);
            }
            catch (ArgumentException ex)
            {
                throw reader.Fail(here.Key("path"), $"expected a path inside the Assets folder: {ex.Message}");
            }
            if (!File.Exists(full))
            {
                throw reader.Fail(here.Key("path"), $"the scene file '{path}' does not exist ({full})");
            }
            // The entry keeps the path as the file wrote it; the full path served only for the
            // check.
            entries.Add(new SceneListEntry(name, path));
        }
        return entries;
    }
}
