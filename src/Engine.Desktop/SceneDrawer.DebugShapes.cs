/*
 * Turns the recorded shapes into pairs of coloured vertices in one reused list, then sends that
 * list to the device in a single draw call. Boxes and spheres are broken down into the same plain
 * line segments as lines. The view and projection must already be set, so this runs after the
 * scene is drawn.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector3 = System.Numerics.Vector3;

namespace Kiln.Desktop;

// The debug overlay's lines and wire shapes, drawn over everything as one list of lines.
public sealed partial class SceneDrawer
{
    private readonly List<VertexPositionColor> debugLines = new();

    /// <summary>Draws the recorded debug lines and wire shapes over everything, with the matrices of the last <see cref="Draw"/>.</summary>
    public void DrawDebugShapes(IReadOnlyList<DebugShape> shapes)
    {
        debugLines.Clear();
        for (int i = 0; i < shapes.Count; i++)
        {
            DebugShape s = shapes[i];
            Color c = Xna.Of(s.Colour with { A = 1f });
            switch (s.Kind)
            {
                case DebugShapeKind.Line:
                    AddLine(s.A, s.B, c);
                    break;
                case DebugShapeKind.WireBox:
                    // B holds the box's full size, while AddWireBox wants half of it: a size of 2
                    // reaches 1 each way from the centre.
                    AddWireBox(s.A, s.B / 2f, c);
                    break;
                case DebugShapeKind.WireSphere:
                    // Only B.X is read, as the radius.
                    AddWireSphere(s.A, s.B.X, c);
                    break;
            }
        }
        // With nothing to draw, the device's states and DrawCalls stay untouched.
        if (debugLines.Count == 0)
        {
            return;
        }
        device.BlendState = BlendState.Opaque;
        // No depth test, so lines show through solid geometry; depth and culling are put back
        // after the draw.
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        stripEffect.View = View;
        stripEffect.Projection = Projection;
        stripEffect.World = Matrix.Identity;
        stripEffect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.LineList, Staged(debugLines), 0, debugLines.Count / 2);
        DrawCalls++;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = Culling;
    }

    private void AddLine(NVector3 a, NVector3 b, Color c)
    {
        debugLines.Add(new VertexPositionColor(Xna.Of(a), c));
        debugLines.Add(new VertexPositionColor(Xna.Of(b), c));
    }

    private void AddWireBox(NVector3 centre, NVector3 half, Color c)
    {
        // Bits 0, 1 and 2 of the corner number pick the high side in X, Y and Z.
        NVector3 Corner(int i) => centre + new NVector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                // An edge joins two corners differing in one bit, and is added only from the
                // corner where that bit is clear, giving each of the 12 edges once: corner 0 links
                // to 1, 2 and 4, corner 7 starts none.
                if ((i & bit) == 0)
                {
                    AddLine(Corner(i), Corner(i | bit), c);
                }
            }
        }
    }

    /// <summary>
    /// Three circles, one across each axis, of 32 segments each: 96 lines, or 192 vertices, per
    /// sphere.
    /// </summary>
    private void AddWireSphere(NVector3 centre, float radius, Color c)
    {
        const int SEGMENTS = 32;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int i = 0; i < SEGMENTS; i++)
            {
                NVector3 a = Circle(axis, i * MathF.Tau / SEGMENTS) * radius + centre;
                NVector3 b = Circle(axis, (i + 1) * MathF.Tau / SEGMENTS) * radius + centre;
                AddLine(a, b, c);
            }
        }
    }

    private static NVector3 Circle(int axis, float angle)
    {
        float x = MathF.Cos(angle);
        float y = MathF.Sin(angle);
        return axis switch { 0 => new NVector3(0f, x, y), 1 => new NVector3(x, 0f, y), _ => new NVector3(x, y, 0f) };
    }
}
