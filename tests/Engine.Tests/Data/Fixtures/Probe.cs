/*
 * Supplies one target for value-reading tests, with many fields starting at non-default values so
 * that an untouched field can be told from a zeroed one.
 */
using System.Numerics;

namespace Kiln.Tests.Data.Fixtures;

/// <summary>A component with a field of every kind a file can hold.</summary>
public sealed class Probe : Component
{
    public bool flag;
    public int count = 3;
    public long big;
    public byte small;
    public ulong huge;
    public float speed = 1.5f;
    public double precise;
    public string label = "default";
    public string? nothing;
    public Shape shape = Shape.Box;
    public Sides sides = Sides.None;
    public Vector2 offset;
    public Vector3 direction = Vector3.UnitZ;
    public Vector4 weights;
    public Quaternion turn = Quaternion.Identity;
    public Rgba colour = Rgba.White;
    public Int2 cell;
    public int[] numbers = Array.Empty<int>();
    public List<string> names = new();
    public List<Preset> presets = new();
    /// <summary>
    /// Starts at zoom 2, unlike a new `Preset`, whose zoom is 1.
    /// </summary>
    public Preset preset = new() { zoom = 2f };
    public Span span;
    public int? maybe;
    public LevelTable? table;

    /// <summary>
    /// Private but marked, so tests read it through `Secret`.
    /// </summary>
    [Editable]
    private int secret = 1;

    [RuntimeOnly]
    public int runtimeCounter;

    public int Secret => secret;
}
