using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// The board's templates, built in code: the four tile kinds, the item tile and the wall obstacle. Tiles stand
/// one unit apart; their boxes have a half-size of <see cref="TILE_RADIUS"/> and the board's neighbour rays
/// reach <see cref="RAY_LENGTH"/>, so a neighbour's near face (0.5 away) lies well inside the ray, and a tile two
/// cells away (1.5) well outside it, whatever the rounding at the ray's end.
/// </summary>
public static class BoardTemplates
{
    /// <summary>Half the edge of a tile's box collider.</summary>
    public const float TILE_RADIUS = 0.5f;

    /// <summary>The neighbour ray length to set on the board owner, both across and up.</summary>
    public const float RAY_LENGTH = 0.6f;

    public const string TILE_LAYER = "Tile";
    public const string OBSTACLE_LAYER = "Obstacle";
    public const string IS_SELECTED = "IsSelected";

    /// <summary>The four tile kinds; each has a colour and an emblem shape of its own, so colour is never the only cue.</summary>
    public static IReadOnlyList<TileKind> Kinds { get; } =
    [
        new("Ruby", new Rgba(0.86f, 0.2f, 0.24f), TileEmblem.Circle),
        new("Sapphire", new Rgba(0.2f, 0.42f, 0.9f), TileEmblem.Square),
        new("Emerald", new Rgba(0.2f, 0.72f, 0.34f), TileEmblem.Triangle),
        new("Amber", new Rgba(0.95f, 0.72f, 0.18f), TileEmblem.Cross),
    ];

    /// <summary>The kind of the item tile.</summary>
    public static TileKind ItemKind { get; } = new("Crate", new Rgba(0.62f, 0.45f, 0.27f), TileEmblem.Star);

    private static AnimationGraph? selection;

    /// <summary>
    /// The selection animation all tiles share: when "IsSelected" is set the model lifts a little towards the
    /// viewer, overshoots and settles; when it clears, the model eases back flat.
    /// </summary>
    public static AnimationGraph Selection => selection ??= BuildSelection();

    /// <summary>A tile template of the named kind (one of <see cref="Kinds"/>, or a plain kind of that name).</summary>
    public static SceneObject Tile(string name) => Tile<Tile>(KindNamed(name));

    /// <summary>An item template: a tile that reports its destruction to the level goal.</summary>
    public static SceneObject Item() => Tile<ItemBase>(ItemKind);

    /// <summary>
    /// A wall obstacle template: a trigger box on the obstacle layer with a kinematic body that the level moves,
    /// which destroys the tiles it passes through.
    /// </summary>
    public static SceneObject Wall(Vector3 size)
    {
        SceneObject wall = SceneObject.CreateTemplate("Wall");
        wall.Layer = Layers.IndexOf(OBSTACLE_LAYER);
        wall.Add<WallObstacle>(w => w.tileMask = Layers.Mask(TILE_LAYER));
        PhysicsBody body = wall.Get<PhysicsBody>()!;
        body.IsKinematic = true;
        body.UsesGravity = false;
        wall.Add<BoxCollider>(b =>
        {
            b.isTrigger = true;
            b.Size = size;
        });
        return wall;
    }

    private static TileKind KindNamed(string name)
    {
        foreach (TileKind kind in Kinds)
        {
            if (kind.Name == name)
            {
                return kind;
            }
        }
        return name == ItemKind.Name ? ItemKind : new TileKind(name, new Rgba(0.6f, 0.6f, 0.6f), TileEmblem.Square);
    }

    private static SceneObject Tile<T>(TileKind kind) where T : Tile, new()
    {
        SceneObject tile = SceneObject.CreateTemplate(kind.Name);
        tile.Layer = Layers.IndexOf(TILE_LAYER);
        SceneObject model = SceneObject.CreateTemplate("Model");
        model.Transform.SetParent(tile.Transform, keepWorld: false);
        StateAnimator animator = tile.Add<StateAnimator>(a => a.graph = Selection);
        tile.Add<T>(t =>
        {
            t.tileName = kind.Name;
            t.radius = TILE_RADIUS;
            t.col = Tavrin.Tile.Collider.Box;
            t.tileMask = Layers.Mask(TILE_LAYER);
            t.model = model.Transform;
            t.animator = animator;
        });
        return tile;
    }

    private static AnimationGraph BuildSelection()
    {
        var graph = new AnimationGraph { entryState = "Idle" };
        graph.parameters.Add(new GraphParameter { name = IS_SELECTED, kind = ParameterKind.Bool });
        graph.clips.Add(new PoseClip
        {
            name = "Rest",
            tracks = { new PoseTrack { path = "Model", channel = PoseChannel.PositionZ, curve = FloatCurve.Constant(0f, 1f, 0f) } },
        });
        // Towards the viewer is -Z: a quick lift with a small overshoot, then held while the tile stays selected.
        var lift = new FloatCurve(new CurveKey(0f, 0f), new CurveKey(0.1f, -0.3f), new CurveKey(0.2f, -0.22f));
        graph.clips.Add(new PoseClip
        {
            name = "Lifted",
            tracks = { new PoseTrack { path = "Model", channel = PoseChannel.PositionZ, curve = lift } },
        });
        graph.states.Add(new GraphState
        {
            name = "Idle",
            clip = "Rest",
            transitions = { new GraphTransition { target = "Selected", conditions = { new TransitionCondition { parameter = IS_SELECTED, test = ConditionTest.IsTrue } } } },
        });
        graph.states.Add(new GraphState
        {
            name = "Selected",
            clip = "Lifted",
            loop = false,
            transitions =
            {
                new GraphTransition
                {
                    target = "Idle",
                    blendDuration = 0.1f,
                    conditions = { new TransitionCondition { parameter = IS_SELECTED, test = ConditionTest.IsFalse } },
                },
            },
        });
        return graph;
    }
}
