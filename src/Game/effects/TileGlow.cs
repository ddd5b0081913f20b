using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The glow of the pressed tile: while the tile is held its body brightens and a soft warm halo pulses round it,
/// just in front of its neighbours and behind the lifted tile itself. The tile switches it on when pressed and off
/// when let go; a swap under way puts it out. Off, it does no work each frame.
/// </summary>
public class TileGlow : Component
{
    /// <summary>The lifted part (the tile's model): the halo is its child and rises with it.</summary>
    public Transform? model;

    /// <summary>The renderer that brightens (the tile's body).</summary>
    public MeshRenderer? body;

    /// <summary>The name of the halo's object under the model.</summary>
    public const string NAME = "Glow";

    public Rgba light = new(1f, 0.93f, 0.62f);

    /// <summary>The halo's width across, in the model's units (the tile is 1).</summary>
    public float size = 1.9f;

    /// <summary>
    /// Where the halo sits in the model: the selection look lifts the model 0.38 towards the camera and swells it
    /// 1.16 times, so this puts the halo in front of the neighbours' faces and behind the lifted tile's.
    /// </summary>
    public float depth = -0.28f;

    private Material? own;
    private Material? bright;
    private MeshRenderer? halo;
    private float age;

    /// <summary>Whether the halo and the bright look have been made (the glow was shown once).</summary>
    public bool IsBuilt => halo is not null;

    /// <summary>Shows or hides the glow.</summary>
    public void Show(bool on)
    {
        if (on)
        {
            TellTile();
            Build();
            age = 0f;
        }
        if (halo is not null)
        {
            halo.Enabled = on;
        }
        if (body is not null && bright is not null)
        {
            body.sharedMaterial = on ? bright : own;
        }
        Enabled = on;
    }

    // The tile skips putting out a glow it knows to be dark; one switched on by other hands tells it so.
    protected override void OnEnable() => TellTile();

    private void TellTile() => Get<Tile>()?.GlowMayShow();

    protected override void OnFrame()
    {
        // Once the pressed tile is being swapped it is no longer held: the glow goes before the swap clears anything.
        if (BoardManager.Instance is { IsShifting: true })
        {
            Show(false);
            return;
        }
        if (halo?.sharedMaterial is not { } m)
        {
            return;
        }
        age += Time.FrameTime;
        m.colour = m.colour with { A = 0.72f + 0.24f * MathF.Sin(age * 7f) };
    }

    private void Build()
    {
        if (halo is not null || model is null)
        {
            return;
        }
        own = body?.sharedMaterial;
        if (own is not null)
        {
            bright = new Material(Rgba.Lerp(own.colour, Rgba.White, 0.22f) with { A = 1f }, own.name + " pressed") { lit = own.lit };
        }
        SceneObject o = Runtime.Scene.CreateObject(NAME);
        o.Transform.SetParent(model, false);
        o.Transform.LocalPosition = new Vector3(0f, 0f, depth);
        o.Transform.LocalScale = new Vector3(size);
        halo = o.Add<MeshRenderer>();
        halo.mesh = Flares.Fan("Tile glow", 32, 1f, light, core: 0.62f);
        halo.sharedMaterial = new Material(Rgba.White with { A = 0.72f }, "Tile glow") { lit = false };
    }
}
