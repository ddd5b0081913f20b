/*
 * Builds each visible contact shadow as a fan of triangles lying on the ground and sends them all
 * to the device together. DrawShadows makes room, has AddShadow pack the discs one after another
 * into a shared vertex array, then draws just the filled part. It relies on Draw having already
 * set alpha blending, read-only depth and the view and projection of stripEffect.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector3 = System.Numerics.Vector3;

namespace Kiln.Desktop;

// Contact shadows: a dark disc fading to nothing at its rim for each, all of them in one call over the opaque scene.
public sealed partial class SceneDrawer
{
    private const int SHADOW_RIM = 16;
    private const float SHADOW_RAISE = 0.015f;
    // The indices are 16-bit: this many discs fit.
    private const int MAX_SHADOWS = 1024;
    private VertexPositionColor[] shadowVertices = [];
    private short[] shadowIndices = [];

    /// <summary>Contact shadows drawn by the last <see cref="Draw"/>.</summary>
    public int ShadowsDrawn { get; private set; }

    private void DrawShadows(IReadOnlyList<ContactShadow> shadows)
    {
        ShadowsDrawn = 0;
        int capacity = Math.Min(shadows.Count, MAX_SHADOWS);
        if (capacity == 0)
        {
            return;
        }
        EnsureShadowRoom(capacity);
        int count = 0;
        // Walks the whole list, since a hidden shadow takes no slot: with 1500 listed and 600
        // hidden, the other 900 are drawn.
        for (int i = 0; i < shadows.Count && count < capacity; i++)
        {
            ContactShadow s = shadows[i];
            if (s.IsOn && s.Visible)
            {
                AddShadow(count++, s);
            }
        }
        ShadowsDrawn = count;
        if (count == 0)
        {
            return;
        }
        device.RasterizerState = RasterizerState.CullNone;
        stripEffect.World = Matrix.Identity;
        stripEffect.CurrentTechnique.Passes[0].Apply();
        // The arrays may be longer than needed and hold old discs, so the counts limit the call: 3
        // discs use 51 vertices and 48 triangles.
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, shadowVertices, 0, count * (SHADOW_RIM + 1), shadowIndices, 0, count * SHADOW_RIM);
        // The see-through meshes drawn next count on this state.
        device.RasterizerState = Culling;
        DrawCalls++;
    }

    private void AddShadow(int slot, ContactShadow s)
    {
        NVector3 n = NVector3.Normalize(s.GroundNormal);
        // On near-level ground the cross product with up shrinks towards zero and could not be
        // normalised, so the X axis is used.
        NVector3 side = MathF.Abs(n.Y) < 0.9f ? NVector3.Normalize(NVector3.Cross(n, new NVector3(0f, 1f, 0f))) : NVector3.UnitX;
        NVector3 across = NVector3.Cross(n, side);
        // Lifted along the normal so that the disc does not fight the ground for depth.
        NVector3 centre = s.Ground + n * SHADOW_RAISE;
        int first = slot * (SHADOW_RIM + 1);
        // Premultiplied black: the alpha alone darkens what is below.
        shadowVertices[first] = new VertexPositionColor(Xna.Of(centre), new Color(0f, 0f, 0f, Math.Clamp(s.Strength, 0f, 1f)));
        for (int k = 0; k < SHADOW_RIM; k++)
        {
            float angle = k * MathF.Tau / SHADOW_RIM;
            NVector3 p = centre + (side * MathF.Cos(angle) + across * MathF.Sin(angle)) * s.Size;
            shadowVertices[first + 1 + k] = new VertexPositionColor(Xna.Of(p), Color.Transparent);
        }
    }

    private void EnsureShadowRoom(int shadows)
    {
        if (shadowVertices.Length >= shadows * (SHADOW_RIM + 1))
        {
            return;
        }
        // At least doubles, so a slowly growing count seldom reallocates: room for 10, asked for
        // 11, becomes 20.
        int room = Math.Max(shadows, shadowVertices.Length / (SHADOW_RIM + 1) * 2);
        shadowVertices = new VertexPositionColor[room * (SHADOW_RIM + 1)];
        // Indices depend on the slot alone, so they are written only when the arrays grow.
        shadowIndices = new short[room * SHADOW_RIM * 3];
        for (int s = 0; s < room; s++)
        {
            int first = s * (SHADOW_RIM + 1);
            for (int k = 0; k < SHADOW_RIM; k++)
            {
                int at = (s * SHADOW_RIM + k) * 3;
                shadowIndices[at] = (short)first;
                shadowIndices[at + 1] = (short)(first + 1 + k);
                // The remainder closes the fan: at k = 15 it gives 0, the first rim vertex.
                shadowIndices[at + 2] = (short)(first + 1 + (k + 1) % SHADOW_RIM);
            }
        }
    }
}
