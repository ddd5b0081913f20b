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

    /// <summary>
    /// Never scaled beyond what the height alone would give: the world's picture scales with the window's height,
    /// so a short, wide window keeps its UI clear of the scene instead of growing over it.
    /// </summary>
    public bool capByHeight;

    /// <summary>The player's own UI size on top of the window's (1 as authored).</summary>
    public float userScale = 1f;

    /// <summary>
    /// How many canvas units high the canvas's content is (0: not said). A player's size above 1 grows the canvas only
    /// as far as that height still fits the screen, so that a larger text size never pushes a menu out of the window.
    /// </summary>
    public float contentHeight;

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
            float blended = byWidth + (byHeight - byWidth) * m;
            if (capByHeight)
            {
                blended = Math.Min(blended, byHeight);
            }
            float user = float.IsFinite(userScale) && userScale > 0f ? userScale : 1f;
            float window = MathF.Pow(2f, blended);
            if (user > 1f && contentHeight > 0f && float.IsFinite(contentHeight))
            {
                return MathF.Max(window, MathF.Min(window * user, screen.Y / contentHeight));
            }
            return window * user;
        }
    }

    /// <summary>The whole screen.</summary>
    public PixelRect ScreenRect => new(0f, 0f, Runtime.ScreenSize.X, Runtime.ScreenSize.Y);

    protected override void OnEnable() => UiSystem.Of(Runtime).AddCanvas(this);

    protected override void OnDisable() => UiSystem.Of(Runtime).RemoveCanvas(this);
}
