using Kiln.Core;

namespace Kiln.Data;

/// <summary>
/// A template named in a file, read the first time it is asked for rather than with the file that names it: a list
/// of many large templates of which a run plays one (the levels) costs, at start, only the check that each file is
/// there. A fault in the template's own file is reported when it is read, as one line naming the file like any other.
/// </summary>
[Shared]
public sealed class TemplateLink
{
    private readonly DataLoader? loader;
    private SceneObject? template;

    /// <summary>A link to a template made in code, which is already at hand.</summary>
    public TemplateLink(SceneObject template)
    {
        this.template = template ?? throw new ArgumentNullException(nameof(template));
        Path = FileOrigins.TemplatePathOf(template);
    }

    internal TemplateLink(DataLoader loader, string path)
    {
        this.loader = loader;
        Path = path;
    }

    /// <summary>The template's file as the file names it (under Assets); null for a template made in code.</summary>
    public string? Path { get; }

    /// <summary>The template, read (once, and shared as any template is) on the first call.</summary>
    public SceneObject Template => template ??= loader!.LoadTemplate(Path!);
}
