/*
 * Keeps one options instance so that StoredSettings' indented saves reuse System.Text.Json's
 * cached type metadata.
 */
using System.Text.Json;

namespace Kiln.Services;

internal static class SettingsJson
{
    public static readonly JsonSerializerOptions options = new() { WriteIndented = true };
}
