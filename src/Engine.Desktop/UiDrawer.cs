using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture = Kiln.Drawing.Texture;

namespace Kiln.Desktop;

/// <summary>
/// Draws flat things over the scene with one sprite batch: the UI canvases, world-space labels, and the host's
/// own panels (debug overlay, advert). Rectangles come in engine pixels (bottom-left origin) and are flipped here.
/// </summary>
public sealed class UiDrawer : IDisposable
{
    // The ring round the button the keyboard or gamepad is on.
    private const float FOCUS_FRAME = 4f;
    private static readonly Rgba focusColour = new(1f, 0.85f, 0.2f);

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Texture2D white;
    private readonly UiPanels panels;
    private readonly UiIcons icons;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private bool open;

    public UiDrawer(GraphicsDevice device, Fonts fonts)
    {
        this.device = device;
        Fonts = fonts;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1);
        white.SetData([Color.White]);
        panels = new UiPanels(device);
        icons = new UiIcons(device);
    }

    public Fonts Fonts { get; }

    /// <summary>Height of the surface being drawn on, for flipping engine y to the library's top-down y.</summary>
    public int ScreenHeight { get; private set; }

    public void Begin(int screenHeight)
    {
        ScreenHeight = screenHeight;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        open = true;
    }

    public void End()
    {
        if (open)
        {
            batch.End();
            open = false;
        }
        // The batch leaves its states behind; the next 3D pass sets its own, but be tidy.
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
    }

    private Rectangle Flip(PixelRect r) =>
        new((int)MathF.Round(r.X), (int)MathF.Round(ScreenHeight - r.Top), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height));

    public void Fill(PixelRect r, Rgba colour)
    {
        if (colour.A > 0f && r.Width > 0f && r.Height > 0f)
        {
            batch.Draw(white, Flip(r), Xna.Premultiplied(colour));
        }
    }

    public void Picture(PixelRect r, Texture2D texture, Rgba tint) => batch.Draw(texture, Flip(r), Xna.Premultiplied(tint));

    /// <summary>Text in a rectangle: aligned across it, centred from top to bottom.</summary>
    public void Text(PixelRect r, string text, float pixels, Rgba colour, TextAlignment alignment = TextAlignment.Centre)
    {
        if (string.IsNullOrEmpty(text) || colour.A <= 0f || pixels < 1f)
        {
            return;
        }
        SpriteFontBase font = Fonts.At(pixels);
        Vector2 size = font.MeasureString(text);
        float x = alignment switch
        {
            TextAlignment.Left => r.X,
            TextAlignment.Right => r.Right - size.X,
            _ => r.X + (r.Width - size.X) / 2f,
        };
        float top = ScreenHeight - r.Top + (r.Height - size.Y) / 2f;
        batch.DrawString(font, text, new Vector2(MathF.Round(x), MathF.Round(top)), Xna.Premultiplied(colour));
    }

    /// <summary>Text centred on a point given in engine pixels.</summary>
    public void TextAt(System.Numerics.Vector2 centre, string text, float pixels, Rgba colour) =>
        Text(new PixelRect(centre.X, centre.Y, 0f, 0f), text, pixels, colour);

    /// <summary>A border <paramref name="width"/> pixels wide just inside <paramref name="r"/>.</summary>
    public void Frame(PixelRect r, float width, Rgba colour)
    {
        Fill(new PixelRect(r.X, r.Y, r.Width, width), colour);
        Fill(new PixelRect(r.X, r.Y + r.Height - width, r.Width, width), colour);
        Fill(new PixelRect(r.X, r.Y, width, r.Height), colour);
        Fill(new PixelRect(r.X + r.Width - width, r.Y, width, r.Height), colour);
    }

    /// <summary>Draws every canvas of the runtime, in order.</summary>
    public void DrawCanvases(Runtime runtime)
    {
        if (runtime.GetSystem<UiSystem>() is not { } ui)
        {
            return;
        }
        // Index loops here: a foreach over a read-only list boxes its enumerator, once per frame per list.
        IReadOnlyList<SceneObject> order = ui.DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            SceneObject o = order[i];
            bool ringed = false;
            if (o.Get<UiImage>() is { IsOn: true } image)
            {
                PixelRect r = UiRect.Of(o);
                Texture2D? texture = image.texture is { } t ? TextureOf(runtime, t) : null;
                if (texture is not null)
                {
                    Picture(r, texture, image.DrawnColour);
                }
                else if (image.shape != UiShape.Rectangle)
                {
                    Icon(r, image.shape, image.DrawnColour);
                }
                else if (o.FindInParents<Canvas>() is { } canvas && canvas.Owner.Get<UiStyle>() is { IsOn: true } style && !Covers(canvas, r))
                {
                    Panel(r, image.DrawnColour, style, canvas.Scale, o.Get<Button>());
                    ringed = true;
                }
                else
                {
                    Fill(r, image.DrawnColour);
                }
            }
            if (!ringed && o.Get<Button>() is { IsOn: true, IsFocused: true })
            {
                Frame(UiRect.Of(o), FOCUS_FRAME, focusColour);
            }
            if (o.Get<TextLabel>() is { IsOn: true } label)
            {
                float scale = o.FindInParents<Canvas>()?.Scale ?? 1f;
                PixelRect r = UiRect.Of(o);
                if (label.shadow.A > 0f)
                {
                    float by = ShadowDrop(label.fontSize * scale);
                    Text(new PixelRect(r.X + by, r.Y - by, r.Width, r.Height), label.text, label.fontSize * scale, label.shadow, label.alignment);
                }
                Text(r, label.text, label.fontSize * scale, label.colour, label.alignment);
            }
        }
    }

    /// <summary>An icon fitted into the middle square of <paramref name="r"/>, made at the size it is shown.</summary>
    public void Icon(PixelRect r, UiShape shape, Rgba colour)
    {
        int size = (int)MathF.Round(MathF.Min(r.Width, r.Height));
        if (colour.A <= 0f || size <= 0)
        {
            return;
        }
        Rectangle box = Flip(r);
        var square = new Rectangle(box.X + (box.Width - size) / 2, box.Y + (box.Height - size) / 2, size, size);
        batch.Draw(icons.Get(shape, size, colour), square, Color.White * colour.A);
    }

    /// <summary>
    /// A panel in the canvas's style: rounded, over its shadow; a held button sinks onto its shadow, and the button
    /// the keyboard is on wears a rounded ring.
    /// </summary>
    public void Panel(PixelRect r, Rgba colour, UiStyle style, float scale, Button? button = null)
    {
        if (colour.A <= 0f || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        float radius = style.cornerRadius * scale;
        float drop = style.shadowDrop * scale;
        float sink = button is { IsPressed: true, IsHovered: true } ? MathF.Min(style.pressedDrop * scale, drop) : 0f;
        Rectangle body = Flip(r);
        body.Y += (int)MathF.Round(sink);
        Rectangle shade = Flip(r);
        shade.Y += (int)MathF.Round(drop);
        // The shadow's middle lies under the panel (it drops less than the corners are round): an opaque panel
        // hides it, so it is left out there.
        bool covered = colour.A >= 0.99f && drop + 3f < radius && body.Height > 2f * radius + drop;
        panels.Shadow(batch, shade, radius, Xna.Premultiplied(style.shadowColour with { A = style.shadowColour.A * colour.A }), covered);
        if (button is { IsOn: true, IsFocused: true })
        {
            int ring = (int)MathF.Round(FOCUS_FRAME);
            Rectangle around = new(body.X - ring, body.Y - ring, body.Width + 2 * ring, body.Height + 2 * ring);
            panels.Draw(batch, around, radius + ring, Xna.Premultiplied(focusColour));
        }
        panels.Draw(batch, body, radius, Xna.Premultiplied(colour));
        if (style.highlight > 0f)
        {
            // Light along the top edge, fading downwards in steps: a band no deeper than the corners are round, so
            // that a tall panel keeps its light at the rim instead of a pale slab over its top.
            const int STEPS = 2;
            int deep = Math.Max(STEPS, (int)MathF.Min(body.Height / 3f, MathF.Max(radius, 6f)));
            Color light = Xna.Premultiplied(new Rgba(1f, 1f, 1f, style.highlight / STEPS * colour.A));
            for (int i = 0; i < STEPS; i++)
            {
                panels.Top(batch, body, radius, deep * (STEPS - i) / STEPS, light);
            }
        }
    }

    // How far a text's shadow lies below and beside it: a sixteenth of its size, at least a pixel.
    private static float ShadowDrop(float pixels) => MathF.Max(1f, MathF.Round(pixels / 16f));

    // A panel as large as the screen is a dimming layer or a backdrop: corners and a shadow would only show at its rim.
    private static bool Covers(Canvas canvas, PixelRect r) =>
        r.Width >= canvas.ScreenRect.Width - 1f && r.Height >= canvas.ScreenRect.Height - 1f;

    /// <summary>Draws the world-space labels facing the camera, sized by their distance.</summary>
    public void DrawWorldLabels(Runtime runtime, Camera camera)
    {
        IReadOnlyList<WorldTextLabel> labels = DrawingRegistry.Of(runtime).WorldLabels;
        for (int i = 0; i < labels.Count; i++)
        {
            WorldTextLabel label = labels[i];
            if (!label.IsOn || string.IsNullOrEmpty(label.text))
            {
                continue;
            }
            System.Numerics.Vector3 s = camera.WorldToScreen(label.Transform.Position);
            if (s.Z <= camera.nearPlane)
            {
                continue;
            }
            float worldPerScreen = camera.orthographic
                ? 2f * camera.orthographicSize
                : 2f * s.Z * MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
            // The object's height scale grows and shrinks the text with it (a pulsing sign).
            float pixels = label.size * MathF.Abs(label.Transform.WorldScale.Y) / worldPerScreen * camera.PixelHeight;
            var at = new System.Numerics.Vector2(s.X, s.Y);
            if (label.shadow.A > 0f)
            {
                float by = ShadowDrop(pixels);
                TextAt(at + new System.Numerics.Vector2(by, -by), label.text, pixels, label.shadow);
            }
            TextAt(at, label.text, pixels, label.colour);
        }
    }

    private Texture2D? TextureOf(Runtime runtime, Texture texture)
    {
        if (textures.TryGetValue(texture.path, out Texture2D? known))
        {
            return known;
        }
        Texture2D? loaded = null;
        try
        {
            using FileStream file = File.OpenRead(runtime.Resources.FullPath(texture.path));
            loaded = Texture2D.FromStream(device, file, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            runtime.Logger.Error($"Texture '{texture.path}' could not be loaded: {e.Message}");
        }
        textures[texture.path] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (Texture2D? t in textures.Values)
        {
            t?.Dispose();
        }
        white.Dispose();
        panels.Dispose();
        icons.Dispose();
        batch.Dispose();
    }
}
