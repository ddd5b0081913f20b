using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kiln.Desktop;

/// <summary>A vertex with a normal and a colour: the built-in effect lights vertex colours only with such a layout.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct LitVertex : IVertexType
{
    public Vector3 position;
    public Vector3 normal;
    public Color colour;

    /// <summary>Bytes per vertex.</summary>
    public const int SIZE = 28;

    public static readonly VertexDeclaration declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0));

    public LitVertex(Vector3 position, Vector3 normal, Color colour)
    {
        this.position = position;
        this.normal = normal;
        this.colour = colour;
    }

    readonly VertexDeclaration IVertexType.VertexDeclaration => declaration;
}
