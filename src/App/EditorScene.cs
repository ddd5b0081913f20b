using System.Numerics;
using Kiln;
using Tavrin;

namespace Stonepath.App;

/// <summary>
/// The level editor's scene: a grid of drawing cells, the drawing board owner, the board drawer with the editor's
/// keys, a camera and the status line. Everything stands at fixed places in the world, whatever the size of the
/// window, so that a cell always gets the same key in the board file.
/// </summary>
public static class EditorScene
{
    public const string NAME = "Editor";

    public const string DRAW_BOARD = "Templates/Board/DrawBoard.json";

    /// <summary>The grid of cells: columns along X from 0, rows up from the base row 0.</summary>
    public const int COLUMNS = 64;
    public const int ROWS = 12;

    /// <summary>Screen pixels per world unit in a window 720 pixels high: the camera looks straight on, without perspective.</summary>
    public const float PIXELS_PER_UNIT = 48f;

    private const float CAMERA_DISTANCE = 20f;

    // Where the camera looks at first: cell (0, 0) shows at pixel (64, 624) of a 1280x720 window.
    private static readonly Vector2 firstView = new(12f, 5.5f);

    private static readonly Rgba background = new(0.12f, 0.13f, 0.16f);
    private static readonly Rgba cellColour = new(0.2f, 0.22f, 0.27f);
    private static readonly Rgba baseRowColour = new(0.26f, 0.24f, 0.2f);
    private static readonly Rgba barColour = new(0f, 0f, 0f, 0.6f);

    public static void Build(Scene scene, BoardEditSession session)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(session);
        Runtime runtime = scene.Runtime;
        DataLoader loader = runtime.GetSystem<DataLoader>() ?? throw new InvalidOperationException("The editor needs the data loader.");

        SceneObject camera = SceneObject.CreateTemplate("Main Camera");
        camera.Tag = Camera.MAIN_TAG;
        camera.Transform.Position = new Vector3(firstView, -CAMERA_DISTANCE);
        // Straight on, as a tile map editor shows its grid: a tile covers its cell exactly, wherever it is on screen.
        camera.Add<Camera>(c =>
        {
            c.orthographic = true;
            c.orthographicSize = 720f / 2f / PIXELS_PER_UNIT;
            c.clearColour = background;
        });

        SceneObject sun = SceneObject.CreateTemplate("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);
        sun.Add<Sunlight>();

        SceneObject cells = Cells(loader.Layers.IndexOf("DrawCell"));

        SceneObject drawerObject = SceneObject.CreateTemplate("BoardDrawer");
        session.Data.AssetsFolder ??= runtime.Resources.AssetsRoot;
        BoardDrawer drawer = drawerObject.Add<BoardDrawer>(d =>
        {
            d.level = session.Level;
            d.cellMask = loader.Layers.Mask("DrawCell");
            d.data = session.Data;
            d.select = session.Select;
            d.erasing = session.Erasing;
            d.loadFile = !session.Started;
        });

        SceneObject canvas = SceneObject.CreateTemplate("Canvas");
        canvas.Add<Canvas>();
        TextLabel status = Bar(canvas, "Status", top: true, "", 18f);
        Bar(canvas, "Keys", top: false,
            "wheel or 1-9: template   hold the button: paint   E: erase   B: paint   Ctrl+Z: undo   Ctrl+Y: redo   Ctrl+S: save   F5: play-test   arrows: look along",
            15f);
        drawerObject.Add<BoardEditor>(e =>
        {
            e.session = session;
            e.drawer = drawer;
            e.status = status;
            e.view = camera.Transform;
        });

        runtime.Place(camera);
        runtime.Place(sun);
        // The board owner first: the drawer asks it for its templates.
        runtime.Copy(loader.LoadTemplate(DRAW_BOARD));
        runtime.Place(cells);
        runtime.Place(drawerObject);
        runtime.Place(canvas);
    }

    private static SceneObject Cells(int layer)
    {
        SceneObject root = SceneObject.CreateTemplate("Cells");
        Mesh plate = PrimitiveMeshes.Quad(0.94f);
        var cell = new Material(cellColour, "Cell") { lit = false };
        var baseRow = new Material(baseRowColour, "Base row cell") { lit = false };
        for (int y = 0; y < ROWS; y++)
        {
            for (int x = 0; x < COLUMNS; x++)
            {
                SceneObject o = SceneObject.CreateTemplate($"Cell {x},{y}");
                o.Layer = layer;
                o.Transform.SetParent(root.Transform, false);
                o.Transform.LocalPosition = new Vector3(x, y, 0f);
                o.Add<BoxCollider>(b => b.Size = new Vector3(1f, 1f, 0.2f));
                // The plate stands inside where a tile's body would be: an empty cell shows it, a painted one hides it.
                SceneObject look = SceneObject.CreateTemplate("Plate");
                look.Transform.SetParent(o.Transform, false);
                look.Add<MeshRenderer>(r =>
                {
                    r.mesh = plate;
                    r.sharedMaterial = y == 0 ? baseRow : cell;
                });
            }
        }
        return root;
    }

    private static TextLabel Bar(SceneObject canvas, string name, bool top, string text, float size)
    {
        SceneObject bar = SceneObject.CreateTemplate(name);
        bar.Transform.SetParent(canvas.Transform, false);
        bar.Add<UiRect>(r =>
        {
            r.anchorMin = new Vector2(0f, top ? 1f : 0f);
            r.anchorMax = new Vector2(1f, top ? 1f : 0f);
            r.pivot = new Vector2(0.5f, top ? 1f : 0f);
            r.size = new Vector2(0f, 34f);
        });
        bar.Add<UiImage>(i =>
        {
            i.colour = barColour;
            i.catchesPointer = false;
        });
        SceneObject label = SceneObject.CreateTemplate("Label");
        label.Transform.SetParent(bar.Transform, false);
        label.Add<UiRect>(r =>
        {
            r.Stretch();
            r.offset = new Vector2(12f, 0f);
        });
        return label.Add<TextLabel>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.alignment = TextAlignment.Left;
        });
    }
}
