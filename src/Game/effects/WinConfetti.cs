using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The small celebration of a completed level: a burst of confetti in four colours thrown up over the runner,
/// falling back around it. Made of particle sets built once, so a celebration allocates nothing.
/// </summary>
public class WinConfetti : Component
{
    public Rgba[] colours =
    [
        new(1f, 0.35f, 0.45f),
        new(0.3f, 0.8f, 1f),
        new(1f, 0.85f, 0.25f),
        new(0.5f, 1f, 0.5f),
    ];

    /// <summary>Pieces of each colour in one celebration.</summary>
    public int piecesPerColour = 40;

    /// <summary>Where the burst starts, above the runner's origin.</summary>
    public float height = 2.6f;

    private readonly List<Particles> sets = new();

    protected override void OnEnable()
    {
        if (sets.Count > 0)
        {
            return;
        }
        foreach (Rgba colour in colours)
        {
            SceneObject o = Runtime.Scene.CreateObject("Confetti");
            o.Transform.SetParent(Transform, false);
            // Particles leave along the object's forward: point it up.
            o.Transform.LocalRotation = Rotations.Look(new Vector3(0f, 1f, 0f), new Vector3(0f, 0f, 1f));
            Particles p = o.Add<Particles>();
            p.emitting = false;
            p.lifetime = 1.6f;
            p.speed = 6.5f;
            p.spreadDegrees = 35f;
            p.gravityScale = 0.8f;
            p.startSize = 0.16f;
            p.endSize = 0.12f;
            p.startColour = colour;
            p.endColour = colour with { A = 0f };
            p.maxParticles = piecesPerColour;
            sets.Add(p);
        }
    }

    /// <summary>Throws the confetti over the runner (or over this object when there is none).</summary>
    [Callable]
    public void Celebrate()
    {
        Vector3 at = PlayerCtrl.Instance is { } runner ? runner.Transform.Position : Transform.Position;
        Transform.Position = at + new Vector3(0f, height, 0f);
        foreach (Particles p in sets)
        {
            p.Burst(piecesPerColour);
        }
    }
}
