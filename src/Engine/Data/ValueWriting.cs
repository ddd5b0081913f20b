using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>
/// What a value's codec needs of the file it is written to: the file's name for messages, the written form of a
/// reference into the file's graph, the records open on the way down (a record that holds itself has no written
/// form) and the values of new instances, which are left out.
/// </summary>
internal abstract class ValueWriting
{
    private readonly HashSet<object> recordsOpen = new(ReferenceEqualityComparer.Instance);

    protected ValueWriting(string file, Dictionary<Type, JsonNode?[]?> defaults)
    {
        File = file;
        Defaults = defaults;
    }

    public string File { get; }

    /// <summary>The written values of a new instance of each type, field by field; null where one has no written form.</summary>
    public Dictionary<Type, JsonNode?[]?> Defaults { get; }

    /// <summary>True while a new instance's values are written, to be compared with: no id is handed out for them.</summary>
    public bool EncodingDefaults { get; set; }

    public DataFileException Fail(JsonTrail at, string problem) => new(File, at.ToString(), problem);

    /// <summary>A reference to an object, transform or component: an id in this file, or a template's path.</summary>
    public abstract JsonNode? Reference(ValueShape s, object value, JsonTrail at);

    /// <summary>The id of a call's target, which must be in this file.</summary>
    public abstract string CallTarget(object? target, string method, JsonTrail at);

    /// <summary>Notes a record on the way down; false when it is already open, that is, when it holds itself.</summary>
    public bool Open(object record) => recordsOpen.Add(record);

    public void Close(object record) => recordsOpen.Remove(record);
}
