using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The runner models of the store, made from the runner template's own limbs: each model is a figure with the
/// runner's limbs (same names, pivots and pose graph, so it stands as the runner does), other colours, other
/// proportions and a hat of primitives. A model is only looks: <see cref="ChosenModel"/> puts them on a runner.
/// </summary>
public static class RunnerModels
{
    public enum Hat
    {
        None = 0,
        Cap = 1,
        TopHat = 2,
        Crown = 3,
    }

    /// <summary>One model's looks. Build scales the width of the body and limbs; head scales the head.</summary>
    public sealed record Look(string Name, Rgba Shirt, Rgba Skin, Rgba Trousers, float Build, float Head, Hat Hat, Rgba HatColour);

    /// <summary>The store's models in shop order; the first is the runner as it comes.</summary>
    public static readonly Look[] looks =
    [
        new("Classic", new(0.16f, 0.42f, 0.85f), new(0.96f, 0.78f, 0.62f), new(0.2f, 0.2f, 0.26f), 1f, 1f, Hat.None, Rgba.White),
        new("Ember", new(0.86f, 0.22f, 0.16f), new(0.87f, 0.66f, 0.5f), new(0.3f, 0.18f, 0.12f), 1f, 1f, Hat.Cap, new(0.95f, 0.55f, 0.1f)),
        new("Mint", new(0.2f, 0.72f, 0.48f), new(0.98f, 0.84f, 0.72f), new(0.9f, 0.9f, 0.86f), 0.8f, 0.9f, Hat.TopHat, new(0.1f, 0.1f, 0.12f)),
        new("Royal", new(0.5f, 0.2f, 0.7f), new(0.62f, 0.44f, 0.32f), new(0.16f, 0.1f, 0.3f), 1.25f, 1.15f, Hat.Crown, new(1f, 0.8f, 0.15f)),
    ];

    /// <summary>The name of a hat's object: <see cref="ChosenModel"/> puts on every part of a limb but its "Model".</summary>
    public const string HAT = "Hat";

    private const string MODEL = "Model";

    /// <summary>
    /// A detached figure of <paramref name="runner"/>'s limbs in the colours and proportions of <paramref name="look"/>.
    /// The figure's materials are new; its meshes and pose graph are the runner's own.
    /// </summary>
    public static SceneObject Build(SceneObject runner, Look look)
    {
        ArgumentNullException.ThrowIfNull(runner);
        ArgumentNullException.ThrowIfNull(look);
        SceneObject figure = SceneObject.CreateTemplate("Model " + look.Name);
        StateAnimator? poses = runner.Get<StateAnimator>();
        if (poses?.graph is { } graph)
        {
            figure.Add<StateAnimator>(a => a.graph = graph);
        }
        // It turns slowly on the store's stand; worn by a runner, only its limbs count.
        figure.Add<Rotate>(r => r.speed = new Vector3(0f, 40f, 0f));
        var materials = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (Transform limb in runner.Transform.Children)
        {
            if (limb.Owner.Get<PhysicsBody>() is null)
            {
                continue;
            }
            SceneObject part = SceneObject.CreateTemplate(limb.Owner.Name);
            part.Transform.SetParent(figure.Transform, false);
            part.Transform.LocalPosition = limb.LocalPosition;
            part.Transform.LocalRotation = limb.LocalRotation;
            part.Transform.LocalScale = limb.LocalScale;
            foreach (Transform piece in limb.Children)
            {
                if (piece.Owner.Name != MODEL || piece.Owner.Get<MeshRenderer>() is not { } drawn)
                {
                    continue;
                }
                bool head = limb.Owner.Name == RunnerPoses.HEAD;
                Vector3 scale = head ? piece.LocalScale * look.Head : new Vector3(look.Build, 1f, look.Build) * piece.LocalScale;
                Vector3 centre = head ? piece.LocalPosition * look.Head : piece.LocalPosition;
                Material original = drawn.sharedMaterial ?? new Material();
                if (!materials.TryGetValue(original, out Material? recoloured))
                {
                    // A colour the runner already wears keeps the runner's own material.
                    Rgba colour = ColourFor(original, look);
                    recoloured = colour == original.colour ? original : new Material(colour, $"{look.Name} {Role(original)}");
                    materials[original] = recoloured;
                }
                Piece(part, MODEL, drawn.mesh, scale, centre, recoloured);
            }
            if (limb.Owner.Name == RunnerPoses.HEAD && look.Hat != Hat.None)
            {
                // The hat is made of the runner's own box and ball, so the models bring no meshes of their own.
                PutOnHat(part, look, MeshOf(runner, RunnerPoses.TORSO), MeshOf(runner, RunnerPoses.HEAD));
            }
        }
        return figure;
    }

    /// <summary>What a material of the runner is for: shirt, skin or trousers, read from its name.</summary>
    private static string Role(Material m) =>
        m.name.Contains("shirt", StringComparison.OrdinalIgnoreCase) ? "shirt"
        : m.name.Contains("trousers", StringComparison.OrdinalIgnoreCase) ? "trousers"
        : "skin";

    private static Rgba ColourFor(Material m, Look look) => Role(m) switch
    {
        "shirt" => look.Shirt,
        "trousers" => look.Trousers,
        _ => look.Skin,
    };

    private static Mesh? MeshOf(SceneObject runner, string limb) =>
        runner.Transform.FindChild(limb + "/" + MODEL)?.Owner.Get<MeshRenderer>()?.mesh;

    private static void PutOnHat(SceneObject head, Look look, Mesh? cube, Mesh? ball)
    {
        // The head's ball is centred 0.17 above its pivot with a radius of 0.16, both scaled with the head.
        float top = (0.17f + 0.16f) * look.Head;
        float r = 0.16f * look.Head;
        var felt = new Material(look.HatColour, $"{look.Name} hat");
        SceneObject hat = SceneObject.CreateTemplate(HAT);
        hat.Transform.SetParent(head.Transform, false);
        switch (look.Hat)
        {
            case Hat.Cap:
                Piece(hat, "Crown", ball, new Vector3(2.1f * r, 1.2f * r, 2.1f * r), new Vector3(0f, top - 0.3f * r, 0f), felt);
                Piece(hat, "Peak", cube, new Vector3(1.4f * r, 0.12f * r, 1.3f * r), new Vector3(0f, top - 0.35f * r, -1.2f * r), felt);
                break;
            case Hat.TopHat:
                Piece(hat, "Brim", cube, new Vector3(2.8f * r, 0.15f * r, 2.8f * r), new Vector3(0f, top - 0.2f * r, 0f), felt);
                Piece(hat, "Body", cube, new Vector3(1.8f * r, 2.2f * r, 1.8f * r), new Vector3(0f, top + 0.9f * r, 0f), felt);
                break;
            case Hat.Crown:
                Piece(hat, "Band", cube, new Vector3(2.1f * r, 0.6f * r, 2.1f * r), new Vector3(0f, top - 0.1f * r, 0f), felt);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f + MathF.PI / 4f;
                    var at = new Vector3(MathF.Cos(a) * 0.85f * r, top + 0.35f * r, MathF.Sin(a) * 0.85f * r);
                    Piece(hat, $"Point {i + 1}", ball, new Vector3(0.45f * r), at, felt);
                }
                break;
        }
    }

    private static void Piece(SceneObject parent, string name, Mesh? mesh, Vector3 size, Vector3 centre, Material material)
    {
        SceneObject piece = SceneObject.CreateTemplate(name);
        piece.Layer = parent.Layer;
        piece.Transform.SetParent(parent.Transform, false);
        piece.Transform.LocalPosition = centre;
        piece.Transform.LocalScale = size;
        MeshRenderer renderer = piece.Add<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.sharedMaterial = material;
    }
}
