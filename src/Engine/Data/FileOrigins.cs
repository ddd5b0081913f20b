using System.Runtime.CompilerServices;
using Kiln.Core;

namespace Kiln.Data;

/// <summary>
/// What a loaded thing remembers of its file: the id an object or component had, and the path a template came
/// from. The writer uses them so that saving a loaded file keeps its ids and names outside templates by path.
/// Kept beside the objects (weakly) so that objects built in code pay nothing.
/// </summary>
internal static class FileOrigins
{
    private static readonly ConditionalWeakTable<object, string> ids = new();
    private static readonly ConditionalWeakTable<SceneObject, string> templatePaths = new();

    public static void RememberId(object thing, string id) => ids.AddOrUpdate(thing, id);

    public static string? IdOf(object thing) => ids.TryGetValue(thing, out string? id) ? id : null;

    public static void RememberTemplate(SceneObject root, string assetPath) => templatePaths.AddOrUpdate(root, assetPath);

    public static string? TemplatePathOf(SceneObject root) => templatePaths.TryGetValue(root, out string? p) ? p : null;
}
