using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using NVector3 = System.Numerics.Vector3;

namespace Kiln.Desktop;

// The world around the scene: the sky's backdrop and fog, and the lights (a key light, fills and the ambient).
public sealed partial class SceneDrawer
{
    private const int MAX_LIGHTS = 3;
    private readonly VertexPositionColor[] skyStrip = new VertexPositionColor[6];
    private BasicEffect? skyEffect;

    /// <summary>
    /// The sky's gradient across the whole view, behind everything (one call, depth left alone). It is drawn after
    /// the opaque scene on the far plane, so only the pixels the scene left uncovered are filled.
    /// </summary>
    private void DrawSky(Sky? sky)
    {
        if (sky is null)
        {
            return;
        }
        skyEffect ??= new BasicEffect(device)
        {
            LightingEnabled = false,
            VertexColorEnabled = true,
            World = Matrix.Identity,
            View = Matrix.Identity,
            Projection = Matrix.Identity,
        };
        // Two bands in the device's own coordinates, bottom to top: the bottom colour up to the horizon, then the top.
        float horizon = Math.Clamp(sky.horizonHeight, 0f, 1f) * 2f - 1f;
        Color bottom = Xna.Of(sky.bottom with { A = 1f });
        Color middle = Xna.Of(sky.horizon with { A = 1f });
        Color top = Xna.Of(sky.top with { A = 1f });
        skyStrip[0] = new VertexPositionColor(new Vector3(-1f, -1f, 1f), bottom);
        skyStrip[1] = new VertexPositionColor(new Vector3(1f, -1f, 1f), bottom);
        skyStrip[2] = new VertexPositionColor(new Vector3(-1f, horizon, 1f), middle);
        skyStrip[3] = new VertexPositionColor(new Vector3(1f, horizon, 1f), middle);
        skyStrip[4] = new VertexPositionColor(new Vector3(-1f, 1f, 1f), top);
        skyStrip[5] = new VertexPositionColor(new Vector3(1f, 1f, 1f), top);
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.DepthRead;
        device.RasterizerState = RasterizerState.CullNone;
        skyEffect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.TriangleStrip, skyStrip, 0, 4);
        device.RasterizerState = Culling;
        DrawCalls++;
    }

    /// <summary>Fog towards the sky's horizon colour on the lit and flat surfaces (off without a sky).</summary>
    private void SetFog(Sky? sky)
    {
        bool on = sky is { fog: true } && sky.fogEnd > sky.fogStart;
        SetFog(litEffect, on ? sky : null);
        SetFog(flatEffect, on ? sky : null);
    }

    private static void SetFog(BasicEffect effect, Sky? sky)
    {
        effect.FogEnabled = sky is not null;
        if (sky is not null)
        {
            effect.FogColor = Xna.Rgb(sky.horizon);
            effect.FogStart = sky.fogStart;
            effect.FogEnd = sky.fogEnd;
        }
    }

    /// <summary>
    /// Lights from the first three sunlights (the first is the key light and brings the ambient); without any, one
    /// light of the drawer's own from the upper left.
    /// </summary>
    private void SetLights(IReadOnlyList<Sunlight> lights)
    {
        int used = 0;
        for (int i = 0; i < lights.Count && used < MAX_LIGHTS; i++)
        {
            Sunlight sun = lights[i];
            if (!sun.IsOn)
            {
                continue;
            }
            if (used == 0)
            {
                litEffect.AmbientLightColor = Xna.Rgb(sun.ambient);
            }
            SetSlot(Slot(used++), sun.Transform.Forward, Xna.Rgb(sun.colour) * sun.intensity);
        }
        if (used == 0)
        {
            litEffect.AmbientLightColor = new Vector3(0.35f, 0.35f, 0.38f);
            SetSlot(Slot(used++), NVector3.Normalize(new NVector3(-0.45f, -0.75f, 0.5f)), Vector3.One);
        }
        for (int i = used; i < MAX_LIGHTS; i++)
        {
            Slot(i).Enabled = false;
        }
        litEffect.SpecularColor = Vector3.Zero;
        litEffect.EmissiveColor = Vector3.Zero;
    }

    private DirectionalLight Slot(int index) => index switch
    {
        0 => litEffect.DirectionalLight0,
        1 => litEffect.DirectionalLight1,
        _ => litEffect.DirectionalLight2,
    };

    private static void SetSlot(DirectionalLight slot, NVector3 direction, Vector3 colour)
    {
        slot.Enabled = true;
        slot.Direction = Xna.Of(direction);
        slot.DiffuseColor = colour;
        slot.SpecularColor = Vector3.Zero;
    }

    private void DisposeWorld() => skyEffect?.Dispose();
}
