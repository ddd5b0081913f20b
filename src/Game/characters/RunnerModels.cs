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

    /// <summary>What a model carries on its back or at its neck, so that its outline differs from the others'.</summary>
    public enum Extra
    {
        None = 0,
        Backpack = 1,
        Scarf = 2,
        Cape = 3,
    }

    /// <summary>
    /// One model's looks. Build scales the width of the body and limbs; head scales the head. The extra is drawn in
    /// <see cref="Look.ExtraColour"/>.
    /// </summary>
    public sealed record Look(string Name, Rgba Shirt, Rgba Skin, Rgba Trousers, Rgba Shoes, float Build, float Head, Hat Hat, Rgba HatColour, Extra Extra, Rgba ExtraColour);

    /// <summary>
    /// The store's models in shop order; the first is the runner as it comes. Each differs from the others in its
    /// outline (build, head, hat, what it carries), not only in its colours, so that they tell apart at a glance.
    /// </summary>
    public static readonly Look[] looks =
    [
        new("Classic", new(0.16f, 0.42f, 0.85f), new(0.96f, 0.78f, 0.62f), new(0.2f, 0.2f, 0.26f), new(0.93f, 0.93f, 0.9f), 1f, 1f, Hat.None, Rgba.White, Extra.None, Rgba.White),
        new("Ember", new(0.86f, 0.22f, 0.16f), new(0.87f, 0.66f, 0.5f), new(0.3f, 0.18f, 0.12f), new(0.15f, 0.12f, 0.12f), 1.12f, 1.3f, Hat.Cap, new(0.95f, 0.55f, 0.1f), Extra.Backpack, new(0.45f, 0.3f, 0.16f)),
        new("Mint", new(0.2f, 0.72f, 0.48f), new(0.98f, 0.84f, 0.72f), new(0.9f, 0.9f, 0.86f), new(0.45f, 0.3f, 0.2f), 0.72f, 0.9f, Hat.TopHat, new(0.1f, 0.1f, 0.12f), Extra.Scarf, new(0.95f, 0.35f, 0.55f)),
        new("Royal", new(0.5f, 0.2f, 0.7f), new(0.62f, 0.44f, 0.32f), new(0.16f, 0.1f, 0.3f), new(0.95f, 0.78f, 0.2f), 1.35f, 1.1f, Hat.Crown, new(1f, 0.8f, 0.15f), Extra.Cape, new(0.78f, 0.1f, 0.16f)),
    ];

    /// <summary>The name of a hat's object: <see cref="ChosenModel"/> puts on every part of a limb it does not dress.</summary>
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
                if (!IsDressed(piece.Owner.Name) || piece.Owner.Get<MeshRenderer>() is not { } drawn)
                {
                    continue;
                }
                bool head = limb.Owner.Name == RunnerPoses.HEAD;
                Vector3 scale = head ? piece.LocalScale * look.Head : new Vector3(look.Build, 1f, look.Build) * piece.LocalScale;
                Vector3 centre = head ? piece.LocalPosition * look.Head : piece.LocalPosition + Shoulder(limb.Owner.Name, look);
                Material original = drawn.sharedMaterial ?? new Material();
                if (!materials.TryGetValue(original, out Material? recoloured))
                {
                    // A colour the runner already wears keeps the runner's own material.
                    Rgba colour = ColourFor(original, look);
                    recoloured = colour == original.colour ? original : new Material(colour, $"{look.Name} {Role(original)}");
                    materials[original] = recoloured;
                }
                Piece(part, piece.Owner.Name, drawn.mesh, scale, centre, recoloured);
            }
            if (limb.Owner.Name == RunnerPoses.TORSO && look.Extra != Extra.None)
            {
                PutOnExtra(part, look, MeshOf(runner, RunnerPoses.TORSO));
            }
            if (limb.Owner.Name == RunnerPoses.HEAD && look.Hat != Hat.None)
            {
                // The hat is made of the runner's own box and a plain ball (the head's ball wears the face).
                PutOnHat(part, look, MeshOf(runner, RunnerPoses.TORSO), HatBall());
            }
        }
        return figure;
    }

    /// <summary>The parts of a limb a model dresses: its "Model" and the hand or shoe beside it.</summary>
    public static bool IsDressed(string part) => part is MODEL or RunnerLooks.HAND or RunnerLooks.SHOE;

    /// <summary>
    /// How far an arm's parts move out from the runner's (or in, for a slim model), so that a wider chest does not
    /// swallow the arms; the torso is 0.44 wide as the runner comes.
    /// </summary>
    private static Vector3 Shoulder(string limb, Look look) => limb switch
    {
        RunnerPoses.ARM_L => new Vector3(-0.22f * (look.Build - 1f), 0f, 0f),
        RunnerPoses.ARM_R => new Vector3(0.22f * (look.Build - 1f), 0f, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>What a material of the runner is for: shirt, skin, trousers or shoes, read from its name.</summary>
    private static string Role(Material m) =>
        m.name.Contains("shirt", StringComparison.OrdinalIgnoreCase) ? "shirt"
        : m.name.Contains("trousers", StringComparison.OrdinalIgnoreCase) ? "trousers"
        : m.name.Contains("shoes", StringComparison.OrdinalIgnoreCase) ? "shoes"
        : "skin";

    private static Rgba ColourFor(Material m, Look look) => Role(m) switch
    {
        "shirt" => look.Shirt,
        "trousers" => look.Trousers,
        "shoes" => look.Shoes,
        _ => look.Skin,
    };

    /// <summary>
    /// The model's extra on its torso, made of the runner's own box: the runner faces along +Z, so its back is -Z.
    /// The torso is 0.6 high and 0.26 deep as the runner comes, its middle at the torso's pivot.
    /// </summary>
    private static void PutOnExtra(SceneObject torso, Look look, Mesh? cube)
    {
        float back = -0.13f * look.Build;
        var cloth = new Material(look.ExtraColour, $"{look.Name} {look.Extra.ToString().ToLowerInvariant()}");
        SceneObject extra = SceneObject.CreateTemplate(look.Extra.ToString());
        extra.Transform.SetParent(torso.Transform, false);
        switch (look.Extra)
        {
            case Extra.Backpack:
                Piece(extra, "Pack", cube, new Vector3(0.34f * look.Build, 0.42f, 0.18f), new Vector3(0f, 0.02f, back - 0.09f), cloth);
                Piece(extra, "Flap", cube, new Vector3(0.36f * look.Build, 0.12f, 0.2f), new Vector3(0f, 0.2f, back - 0.09f), cloth);
                break;
            case Extra.Scarf:
                Piece(extra, "Wrap", cube, new Vector3(0.5f * look.Build, 0.1f, 0.34f * look.Build), new Vector3(0f, 0.28f, 0f), cloth);
                Piece(extra, "Tail", cube, new Vector3(0.1f, 0.42f, 0.04f), new Vector3(0.1f * look.Build, 0.05f, back - 0.03f), cloth);
                break;
            case Extra.Cape:
                Piece(extra, "Cloth", cube, new Vector3(0.56f * look.Build, 1.05f, 0.03f), new Vector3(0f, -0.18f, back - 0.03f), cloth);
                Piece(extra, "Collar", cube, new Vector3(0.6f * look.Build, 0.1f, 0.1f), new Vector3(0f, 0.3f, back - 0.03f), cloth);
                break;
        }
    }

    private static Mesh HatBall()
    {
        Mesh ball = PrimitiveMeshes.Sphere();
        ball.name = "Hat ball";
        return ball;
    }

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
                Piece(hat, "Peak", cube, new Vector3(1.4f * r, 0.12f * r, 1.3f * r), new Vector3(0f, top - 0.35f * r, 1.2f * r), felt);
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

    private static void Piece(SceneObject parent, string name, Mesh? mesh, Vector3 size, Vector3 centre, Material material) =>
        RunnerTemplate.Detail(parent, name, mesh, size, centre, material);
}
