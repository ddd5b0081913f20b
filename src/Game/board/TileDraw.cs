using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>The tile-like part of a drawing template: a name to write to the board file and a model to scale.</summary>
public class TileDraw : Component, ITile
{
    [Editable]
    internal Transform? model;

    [Editable]
    internal string tileName = "Tile";

    public string TileName => tileName;

    public Vector3 Scale
    {
        get => Model.LocalScale;
        set => Model.LocalScale = value;
    }

    public float Radius { get; set; }

    private Transform Model => model ?? throw new InvalidOperationException($"{this} has no model to scale.");
}
