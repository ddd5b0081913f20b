using Kiln.Core;
using Kiln.Mathematics;

namespace Kiln.UI;

/// <summary>
/// The root of a screen-space UI. Its layout is authored for <see cref="referenceResolution"/> and scaled to the
/// window: <see cref="match"/> 0 follows the width, 1 the height, values between blend the two. Canvases draw in
/// rising <see cref="sortOrder"/>, later ones on top; within one, children draw after (above) their parents and
/// later siblings above earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public Int2 referenceResolution = new(1280, 720);

    public float match = 0.5f;

    public int sortOrder;

    /// <summary>Screen pixels per canvas unit at the current screen size.</summary>
    public float Scale
    {
        get
        {
            Int2 screen = Runtime.ScreenSize;
            if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            {
                return 1f;
            }
            float byWidth = MathF.Log2((float)screen.X / referenceResolution.X);
            float byHeight = MathF.Log2((float)screen.Y / referenceResolution.Y);
            float m = Math.Clamp(match, 0f, 1f);
            return MathF.Pow(2f, byWidth + (byHeight - byWidth) * m);
        }
    }

    /// <summary>The whole screen.</summary>
    public PixelRect ScreenRect => new(0f, 0f, Runtime.ScreenSize.X, Runtime.ScreenSize.Y);

    protected override void OnEnable() => UiSystem.Of(Runtime).AddCanvas(this);

    protected override void OnDisable() => UiSystem.Of(Runtime).RemoveCanvas(this);
}
