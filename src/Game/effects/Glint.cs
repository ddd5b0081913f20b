using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// A periodic glint on a shiny thing (a diamond): for a moment every <see cref="period"/> seconds its model flashes
/// towards white and a small star of light opens and closes in front of it. Each glint starts at its own point of
/// the period, taken from where it stands, so a row of diamonds never flashes together. Between flashes the star is
/// off and costs no drawing.
/// </summary>
public class Glint : Component
{
    /// <summary>The drawn part that flashes (the first mesh renderer below the object when not set).</summary>
    public MeshRenderer? target;

    public float period = 2.2f;

    /// <summary>How long a flash lasts, in seconds.</summary>
    public float flash = 0.3f;

    /// <summary>The star's size at the height of the flash, and where it opens from the object's position.</summary>
    public float starSize = 1.4f;

    public Vector3 starOffset = new(0.12f, 0.18f, -0.35f);

    public Rgba light = new(1f, 1f, 0.92f);

    private Material? own;
    private Material? bright;
    private MeshRenderer? star;
    private float phase;

    protected override void OnFirstFrame()
    {
        target ??= Owner.FindInTree<MeshRenderer>();
        own = target?.sharedMaterial;
        if (own is not null)
        {
            bright = new Material(Rgba.Lerp(own.colour, light, 0.75f), own.name + " glint") { lit = false };
        }
        Vector3 at = Transform.Position;
        phase = MathF.Abs(MathF.Sin(at.X * 12.9898f + at.Y * 78.233f) * 43758.547f) % period;
        SceneObject o = Runtime.Scene.CreateObject("Glint star");
        o.Transform.SetParent(Transform, false);
        o.Transform.LocalPosition = starOffset;
        star = o.Add<MeshRenderer>();
        star.mesh = Flares.Fan("Glint star", 8, 0.2f, light, core: 0.3f);
        star.sharedMaterial = new Material(Rgba.White with { A = 0.999f }, "Glint") { lit = false };
        star.Enabled = false;
    }

    protected override void OnFrame()
    {
        if (star is null)
        {
            return;
        }
        float t = (float)((Time.SinceStart + phase) % period);
        bool on = t < flash;
        float open = on ? MathF.Sin(MathF.PI * t / flash) : 0f;
        if (star.Enabled != on)
        {
            star.Enabled = on;
            if (target is not null && bright is not null)
            {
                target.sharedMaterial = on ? bright : own;
            }
        }
        if (on)
        {
            star.Transform.LocalScale = new Vector3(starSize * open);
            star.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(new Vector3(0f, 0f, 1f), t * 2f);
        }
    }
}
