using System.Numerics;
using Kiln;

namespace Tavrin;

/// <summary>
/// A small scene of two patrolling characters over a floor: one on the default round and speed, one on a square
/// round of its own, slower. Its values are the scene's authored data.
/// </summary>
public static class PatrolScene
{
    public const string NAME = "Patrols";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Runtime runtime = scene.Runtime;

        SceneObject camera = SceneObject.CreateTemplate("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(0f, 12f, -8f);
        camera.Transform.Rotation = Euler.ToRotation(new Vector3(50f, 0f, 0f));
        camera.Add<Camera>();
        runtime.Place(camera);

        SceneObject floor = SceneObject.CreateTemplate("Floor");
        floor.Layer = runtime.Physics.Layers.IndexOf("Ground");
        floor.Transform.Position = new Vector3(0f, -0.5f, 5f);
        floor.Transform.LocalScale = new Vector3(14f, 1f, 14f);
        floor.Add<BoxCollider>();
        MeshRenderer ground = floor.Add<MeshRenderer>();
        ground.mesh = PrimitiveMeshes.Cube();
        ground.sharedMaterial = new Material(new Rgba(0.45f, 0.6f, 0.4f), "Grass");
        runtime.Place(floor);

        runtime.Place(Walker("Patrol A", new Vector3(0f, 1f, 0f), new Rgba(0.9f, 0.35f, 0.3f), points: null, speed: null));
        runtime.Place(Walker("Patrol B", new Vector3(4f, 1f, 2f), new Rgba(0.3f, 0.5f, 0.9f),
            points: [new Vector3(4f, 1f, 2f), new Vector3(-4f, 1f, 2f), new Vector3(-4f, 1f, 8f), new Vector3(4f, 1f, 8f)],
            speed: 4f));
    }

    /// <summary>A capsule-bodied walker; without <paramref name="points"/> and <paramref name="speed"/> it keeps the patrol's defaults.</summary>
    private static SceneObject Walker(string name, Vector3 at, Rgba colour, Vector3[]? points, float? speed)
    {
        SceneObject o = SceneObject.CreateTemplate(name);
        o.Transform.Position = at;
        SceneObject body = SceneObject.CreateTemplate("Model");
        body.Transform.SetParent(o.Transform, false);
        MeshRenderer renderer = body.Add<MeshRenderer>();
        renderer.mesh = PrimitiveMeshes.Capsule();
        renderer.sharedMaterial = new Material(colour, name);
        Patrol patrol = o.Add<Patrol>();
        if (points is not null)
        {
            patrol.points = points;
        }
        if (speed is { } s)
        {
            patrol.speed = s;
        }
        return o;
    }
}
