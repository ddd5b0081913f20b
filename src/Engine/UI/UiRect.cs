using System.Numerics;

namespace Kiln;

/// <summary>
/// The rectangle of a UI element inside its parent's (or the canvas's, which is the screen). The anchors are
/// shares of the parent's rectangle (0,0 bottom-left, 1,1 top-right); where they are apart the element stretches
/// with its parent. <see cref="size"/> is added to the anchored span, and <see cref="offset"/> moves the
/// <see cref="pivot"/> point away from its anchored place, both in canvas units (scaled with the canvas).
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 offset;
    public Vector2 size = new(100f, 100f);

    /// <summary>Fills the parent exactly.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        offset = Vector2.Zero;
        size = Vector2.Zero;
    }

    /// <summary>Pins a fixed-size box to one point of the parent (for example (1,1) the top-right corner), with the pivot at the same point.</summary>
    public void Pin(Vector2 anchor, Vector2 boxSize, Vector2 fromAnchor)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        size = boxSize;
        offset = fromAnchor;
    }

    /// <summary>Where the element is on the screen now, in pixels.</summary>
    public PixelRect ScreenRect
    {
        get
        {
            Canvas? canvas = Owner.FindInParents<Canvas>();
            float scale = canvas?.Scale ?? 1f;
            PixelRect parent = ParentRect(canvas);
            Vector2 parentMin = new(parent.X, parent.Y);
            Vector2 parentSize = new(parent.Width, parent.Height);
            Vector2 spanMin = parentMin + parentSize * anchorMin;
            Vector2 spanMax = parentMin + parentSize * anchorMax;
            Vector2 boxSize = spanMax - spanMin + size * scale;
            Vector2 pivotAt = spanMin + (spanMax - spanMin) * pivot + offset * scale;
            Vector2 min = pivotAt - boxSize * pivot;
            return new PixelRect(min.X, min.Y, boxSize.X, boxSize.Y);
        }
    }

    private PixelRect ParentRect(Canvas? canvas)
    {
        for (Transform? p = Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.Owner.Get<UiRect>() is { } rect)
            {
                return rect.ScreenRect;
            }
            if (canvas is not null && p.Owner == canvas.Owner)
            {
                break;
            }
        }
        return canvas?.ScreenRect ?? new PixelRect(0f, 0f, Runtime.ScreenSize.X, Runtime.ScreenSize.Y);
    }

    /// <summary>The rectangle of a UI object: its own if it has one, else its parent's, else the screen.</summary>
    public static PixelRect Of(SceneObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.Owner.Get<UiRect>() is { } rect)
            {
                return rect.ScreenRect;
            }
        }
        Int2 screen = (o.Runtime ?? throw new InvalidOperationException($"'{o.Name}' is a template: it has no screen.")).ScreenSize;
        return new PixelRect(0f, 0f, screen.X, screen.Y);
    }
}
