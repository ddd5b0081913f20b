/*
 * Fills a scene wholly from code, with no template files or saved state. GameScenes registers
 * Build under NAME, so its signature must stay the one the scene list accepts. Build places camera
 * and light, then the solids through Block, then the line, particles and title, and ends with
 * BuildUi for the screen overlay. Objects are created straight in the given scene, unlike the
 * editor scene's templates, which are placed afterwards.
 */
using System.Numerics;
using Kiln;

namespace Stonepath.App;

/// <summary>
/// The code-built scene the program opens with until the levels arrive: three lit cubes (blue on the left, red in
/// the middle, green on the right) on a grey floor, spinning markers, a line, a fountain of particles, a world
/// label, and a button in the top-right corner that asks for an interstitial advert.
/// </summary>
public static class DemoScene
{
    public const string NAME = "Showcase";

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(0f, 1f, -10f);
        camera.Add<Camera>(c => c.clearColour = new Rgba(0.12f, 0.14f, 0.2f));

        var sun = scene.CreateObject("Sun");
        // From the upper right, slightly in front: right faces bright, left faces in shade.
        sun.Transform.Rotation = Rotations.Look(Vector3.Normalize(new Vector3(-0.83f, -0.47f, 0.41f)), new Vector3(0f, 1f, 0f));
        sun.Add<Sunlight>();

        // One cube mesh is shared by the floor, the three cubes and the spinners; size comes from
        // each object's scale and colour from its own material.
        Mesh cube = PrimitiveMeshes.Cube();
        Block(scene, "Floor", cube, new Vector3(0f, -0.6f, 2f), new Vector3(14f, 0.2f, 8f), new Rgba(0.45f, 0.45f, 0.48f));
        Block(scene, "Blue Cube", cube, new Vector3(-4f, 1f, 0f), new Vector3(1.5f), new Rgba(0.15f, 0.3f, 0.95f));
        SceneObject red = Block(scene, "Red Cube", cube, new Vector3(0f, 1f, 0f), new Vector3(2f), new Rgba(0.9f, 0.1f, 0.08f));
        // Block sets only position and scale, so the tilt is applied to the object it returns.
        red.Transform.LocalRotation = Euler.ToRotation(new Vector3(-20f, 35f, 0f));
        Block(scene, "Green Cube", cube, new Vector3(4f, 1f, 0f), new Vector3(1.5f), new Rgba(0.1f, 0.8f, 0.2f));

        Mesh sphere = PrimitiveMeshes.Sphere();
        for (int i = 0; i < 5; i++)
        {
            // Centres the row on x = 0: i = 0 gives -5, i = 2 gives 0 and i = 4 gives 5.
            SceneObject marker = Block(scene, $"Spinner {i}", cube, new Vector3(i * 2.5f - 5f, 4.2f, 4f), new Vector3(0.5f), new Rgba(0.95f, 0.85f, 0.3f));
            // Speeds step from 45 for the first marker to 105 for the fifth, so they drift out of
            // phase.
            marker.Add<Spinner>(s => s.degreesPerSecond = 45f + 15f * i);
        }
        Block(scene, "Ball", sphere, new Vector3(-6f, 0f, 3f), new Vector3(1f), new Rgba(0.8f, 0.3f, 0.8f));
        Block(scene, "Glass", PrimitiveMeshes.Capsule(), new Vector3(6f, 0.5f, 3f), new Vector3(0.8f), new Rgba(0.6f, 0.9f, 1f, 0.5f));

        var line = scene.CreateObject("Line");
        line.Add<LineRenderer>(l =>
        {
            // The ends hang above the blue and green cubes and the middle above the red one; the
            // colours run from blue to green to match.
            l.SetPoints([new Vector3(-4f, 2.2f, 0f), new Vector3(0f, 3f, 0f), new Vector3(4f, 2.2f, 0f)]);
            l.startWidth = 0.08f;
            l.endWidth = 0.08f;
            l.startColour = new Rgba(0.3f, 0.5f, 1f);
            l.endColour = new Rgba(0.3f, 1f, 0.4f);
        });

        var fountain = scene.CreateObject("Fountain");
        fountain.Transform.Position = new Vector3(-6f, 0.6f, 3f);
        // The look direction is straight up, so the up hint must be another axis: a parallel one
        // would leave the roll undefined.
        fountain.Transform.Rotation = Rotations.Look(new Vector3(0f, 1f, 0f), Vector3.UnitZ);
        fountain.Add<Particles>(p =>
        {
            p.rate = 40f;
            p.speed = 3f;
            p.gravityScale = 0.5f;
            p.lifetime = 1.2f;
            p.startColour = new Rgba(1f, 0.8f, 0.4f);
            // Alpha runs from 1 to 0, so particles fade out rather than vanish at the end of their
            // lifetime.
            p.endColour = new Rgba(1f, 0.3f, 0.1f, 0f);
        });

        var title = scene.CreateObject("Title");
        title.Transform.Position = new Vector3(0f, 2.9f, 0f);
        title.Add<WorldTextLabel>(t =>
        {
            t.text = "Stonepath";
            t.size = 0.6f;
        });

        BuildUi(scene);
    }

    /// <summary>
    /// Makes a new material on every call, so recolouring one block leaves the others alone even
    /// where they share a mesh.
    /// </summary>
    private static SceneObject Block(Scene scene, string name, Mesh mesh, Vector3 position, Vector3 scale, Rgba colour)
    {
        var o = scene.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.Add<MeshRenderer>(r =>
        {
            r.mesh = mesh;
            r.sharedMaterial = new Material(colour, name);
        });
        return o;
    }

    private static void BuildUi(Scene scene)
    {
        var canvas = scene.CreateObject("Canvas");
        canvas.Add<Canvas>();

        var button = scene.CreateObject("Advert Button");
        button.Transform.SetParent(canvas.Transform);
        // Anchored at (1, 1), the top-right corner; the negative offset brings the button 20 units
        // in from both edges.
        button.Add<UiRect>(r => r.Pin(new Vector2(1f, 1f), new Vector2(220f, 70f), new Vector2(-20f, -20f)));
        button.Add<UiImage>(i => i.colour = new Rgba(1f, 0.78f, 0.1f));
        Button b = button.Add<Button>();
        // The logger and adverts are looked up through the scene at each click, not when the scene
        // is built.
        b.AddClickListener(() =>
        {
            scene.Runtime.Logger.Info("Demo button pressed");
            scene.Runtime.Adverts.ShowInterstitial();
        });

        var label = scene.CreateObject("Label");
        label.Transform.SetParent(button.Transform);
        // Stretched over its parent, so the text area follows the button if its size changes.
        label.Add<UiRect>(r => r.Stretch());
        label.Add<TextLabel>(t =>
        {
            t.text = "Show advert";
            t.fontSize = 28f;
            t.colour = new Rgba(0.15f, 0.1f, 0.05f);
        });
    }
}
