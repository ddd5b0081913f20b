/*
 * Turns a one-key object into an Asset by handing its path to ValueReading, and an asset back into
 * its source path. Read borrows the key check and the message wording from ReferenceCodec, then
 * adds its own type check.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kiln;

/// <summary>Assets, as {"asset": path}: shared by every file that names them, so only a saved asset can be named.</summary>
internal sealed class AssetCodec : ValueCodec
{
    protected override object? Read(ValueShape s, JsonElement e, JsonTrail at, ValueReading r, object? current)
    {
        JsonProperty only = ReferenceCodec.OnlyKey(s, e, at, r);
        if (only.Name != "asset")
        {
            throw r.Fail(at, $"expected {ReferenceCodec.Forms(s)}, found the key '{only.Name}'");
        }
        JsonTrail here = at.Key(only.Name);
        Asset asset = r.Asset(r.NonEmptyText(only.Value, here, "a path"), here);
        // The path alone does not say which class of asset it leads to, so the type is checked
        // here; a subclass of the wanted type passes.
        return s.Type.IsInstanceOfType(asset)
            ? asset
            : throw r.Fail(here, $"expected a {s.Type.Name} asset, found a {asset.GetType().Name} in '{asset.sourcePath}'");
    }

    protected override JsonNode? Write(ValueShape s, object value, JsonTrail at, ValueWriting w)
    {
        var asset = (Asset)value;
        return asset.sourcePath is { } path
            ? new JsonObject { ["asset"] = path }
            : throw w.Fail(at, $"the {asset.GetType().Name} asset has no file; save it as a file before naming it");
    }
}
