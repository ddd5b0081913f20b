using Kiln;

namespace Tavrin.Tests.Board;

/// <summary>A fresh runtime per test with scripted input and a captured log; a board is placed with <see cref="Place"/>.</summary>
public abstract class BoardTest : IDisposable
{
    protected BoardTest()
    {
        Runtime = new Runtime(new RuntimeOptions { Input = Input });
        Log = new CaptureLogSink();
        Runtime.Logger.AddSink(Log);
    }

    protected Runtime Runtime { get; }

    /// <summary>Makes a live object at the root of the active scene.</summary>
    protected SceneObject CreateObject(string name = "Object") => Runtime.Scene.CreateObject(name);

    /// <summary>The layers of the runtime's assets (the game's Assets/layers.json).</summary>
    protected LayerTable Layers => Runtime.Physics.Layers;

    protected ScriptedInput Input { get; } = new();

    protected CaptureLogSink Log { get; }

    internal TextBoard Text { get; set; } = null!;

    internal BoardManager Board => Text.Board;

    /// <summary>Places a board from a text map and runs its first frame: tiles know their places and have colliders.</summary>
    internal TextBoard Place(params string[] rows)
    {
        Text = TextBoard.Place(Runtime, rows);
        Frames();
        return Text;
    }

    /// <summary>Presses the pointer on the cell (<paramref name="x"/>, <paramref name="y"/>) and runs a frame.</summary>
    protected void Press(int x, int y)
    {
        Input.PointerPress(Text.Screen(x, y));
        Frames();
    }

    /// <summary>Moves the pointer onto the cell (<paramref name="x"/>, <paramref name="y"/>) and runs a frame.</summary>
    protected void Drag(int x, int y)
    {
        Input.PointerMove(Text.Screen(x, y));
        Frames();
    }

    protected void Release()
    {
        Input.PointerRelease();
        Frames();
    }

    protected void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(Runtime.Time.TargetFrameTime);
        }
    }

    /// <summary>Selects <paramref name="selected"/> and starts its swap with <paramref name="entered"/>, as a drag from one to the other does.</summary>
    internal void StartSwap(Tile selected, Tile entered)
    {
        selected.Select();
        Board.StartRoutine(Board.SwitchWithSelectedTile(entered));
    }

    /// <summary>Runs frames until the running swap has finished (at most two seconds of frames).</summary>
    protected int FramesUntilSettled()
    {
        int frames = 0;
        while (Board.IsShifting)
        {
            Assert.True(frames < 120, "the swap did not finish");
            Frames();
            frames++;
        }
        return frames;
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
