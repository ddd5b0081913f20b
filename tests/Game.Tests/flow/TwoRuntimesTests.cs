/*
 * Compares the static lookups with what each runtime's own scene contains. The statics follow the
 * runtime that last ran on the current thread, so a Side must run a frame before they are read.
 * One test alternates two Sides on a single thread; the other gives each its own thread and checks
 * after every frame. The Sides differ in development keys, camera name and, in the first test,
 * layer table, so any leak between them shows.
 */
using Kiln;

namespace Tavrin.Tests.Flow;

/// <summary>
/// Two runtimes in one process, taking turns on one thread or running on two at once: each keeps its own registered
/// instances, cameras, layers and development keys, whatever the other does.
/// </summary>
public sealed class TwoRuntimesTests : IDisposable
{
    private readonly string lavaAssets = Directory.CreateTempSubdirectory("stonepath-two-runtimes-").FullName;

    /// <summary>
    /// Gives one runtime a layer table that disagrees with the defaults: Lava is at index 1 and
    /// Tile is absent.
    /// </summary>
    public TwoRuntimesTests() =>
        File.WriteAllText(Path.Combine(lavaAssets, LayerTable.FILE_NAME), """{ "layers": ["Default", "Lava"] }""");

    public void Dispose() => Directory.Delete(lavaAssets, recursive: true);

    /// <summary>One runtime with a small level scene whose camera carries the runtime's name.</summary>
    private sealed class Side : IDisposable
    {
        /// <summary>
        /// Input has its initializer run before this body, so it can be handed to the runtime; the
        /// closing frame leaves the scene loaded for the caller.
        /// </summary>
        public Side(string name, bool devKeys, string? assets)
        {
            Runtime = new Runtime(new RuntimeOptions { DevelopmentKeys = devKeys, AssetsFolder = assets, Input = Input });
            Runtime.Scenes.Add("Level", FlowScene.Builder(then: scene =>
            {
                SceneObject eye = scene.CreateObject(name + " camera");
                eye.Tag = Camera.MAIN_TAG;
                eye.Add<Camera>();
            }));
            Runtime.LoadScene(0);
            Frame();
        }

        public ScriptedInput Input { get; } = new();

        public Runtime Runtime { get; }

        /// <summary>
        /// Searches this runtime's scene instead of using the static lookup, which makes it an
        /// independent value to compare that lookup with.
        /// </summary>
        public GameManager Own => Runtime.Scene.FindFirst<GameManager>()!;

        public void Frame() => Runtime.RunFrame(Runtime.Time.TargetFrameTime);

        public void Tap(Key key)
        {
            // The tap is queued before the frame that is to read it.
            Input.KeyTap(key);
            Frame();
        }

        public void Dispose() => Runtime.Dispose();
    }

    [Fact]
    public void TakingTurnsOnOneThreadEachSeesOnlyItsOwn()
    {
        using var a = new Side("A", devKeys: true, assets: null);
        using var b = new Side("B", devKeys: false, lavaAssets);

        // B was created last and ran the latest frame, so A needs a frame of its own before the
        // statics point to it.
        a.Frame();
        Assert.Same(a.Own, GameManager.Instance);
        Assert.Same(a.Runtime.Scene.FindFirst<GameData>(), GameData.Instance);
        b.Frame();
        Assert.Same(b.Own, GameManager.Instance);
        Assert.Same(b.Runtime.Scene.FindFirst<GameData>(), GameData.Instance);
        // B's controller registering did not push A's aside, nor the other way round.
        Assert.True(a.Own.IsAlive && b.Own.IsAlive);
        a.Frame();
        Assert.Same(a.Own, GameManager.Instance);

        Assert.Equal("A camera", a.Runtime.MainCamera!.Name);
        Assert.Equal("B camera", b.Runtime.MainCamera!.Name);

        // A has no assets folder and uses the default layers, where Tile is 2; a name missing from
        // a table gives -1.
        Assert.Equal(2, a.Runtime.Physics.Layers.IndexOf("Tile"));
        Assert.Equal(-1, a.Runtime.Physics.Layers.IndexOf("Lava"));
        Assert.Equal(1, b.Runtime.Physics.Layers.IndexOf("Lava"));
        Assert.Equal(-1, b.Runtime.Physics.Layers.IndexOf("Tile"));

        // S starts a run only where the development keys are live.
        a.Tap(Key.S);
        b.Tap(Key.S);
        Assert.True(a.Own.IsGameStarted);
        Assert.False(b.Own.IsGameStarted);
    }

    [Fact]
    public async Task RunningSideBySideOnTwoThreadsEachSeesOnlyItsOwn()
    {
        const int FRAMES = 60;
        using var bothReady = new Barrier(2);
        // Returns null on success and a description on failure, so a mismatch on either thread
        // reaches the final assertion as readable text.
        string? RunOn(string name, bool devKeys)
        {
            using var side = new Side(name, devKeys, assets: null);
            // Each thread waits until both runtimes exist, so the frames run while the other
            // runtime is alive.
            bothReady.SignalAndWait();
            side.Tap(Key.S);
            for (int i = 0; i < FRAMES; i++)
            {
                side.Frame();
                // Checked after every frame, since interference between threads may last for just
                // one of them.
                if (!ReferenceEquals(GameManager.Instance, side.Own) || side.Runtime.MainCamera?.Name != name + " camera")
                {
                    return $"{name} saw another runtime's instance or camera in frame {i}";
                }
            }
            // Both threads tapped S, so the run must have started in A and not in B.
            return side.Own.IsGameStarted == devKeys ? null : $"{name}: the development keys of the other runtime reached it";
        }

        // LongRunning asks the scheduler for a thread outside the pool, as each task blocks at the
        // barrier until the other arrives.
        Task<string?> a = Task.Factory.StartNew(() => RunOn("A", devKeys: true), TaskCreationOptions.LongRunning);
        Task<string?> b = Task.Factory.StartNew(() => RunOn("B", devKeys: false), TaskCreationOptions.LongRunning);
        Assert.All(await Task.WhenAll(a, b), Assert.Null);
    }
}
