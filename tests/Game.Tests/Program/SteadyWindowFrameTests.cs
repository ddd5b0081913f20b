using System.Diagnostics;
using System.Runtime.InteropServices;
using Kiln;
using Kiln.Desktop;
using Stonepath.App;

namespace Tavrin.Tests.Program;

/// <summary>
/// A level frame in the window, drawing and showing included, must cost the collector nothing: the first level as
/// the program loads it, run by the window host, measured over ordinary frames while it waits for the start and
/// while the runner runs.
/// </summary>
public sealed class SteadyWindowFrameTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc", EntryPoint = "kill")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Signal(int pid, int signal);

    private const int SIGTERM = 15;

    /// <summary>
    /// Watches the frames from inside the host's loop: at the end of each frame it reads what the thread has
    /// allocated, presses Start once the waiting level has been measured, and asks to quit when both are done.
    /// The other window tests open windows on the same display: when one takes the focus and the game pauses, the
    /// watch gives the focus back, resumes, and measures that stretch again.
    /// </summary>
    private sealed class FrameWatch : IRuntimeSystem
    {
        private const int SETTLE = 120;
        private const int MEASURED = 60;
        private const int MOST_INTERRUPTIONS = 50;
        private int frame;
        private int waitFrom = SETTLE;
        private int runFrom = -1;
        private int interruptions;
        private long mark;
        private PauseMenu? menu;

        public long? Waiting { get; private set; }

        public long? Running { get; private set; }

        public string? Problem { get; private set; }

        public void EndOfFrame()
        {
            frame++;
            if (Interrupted())
            {
                return;
            }
            if (frame == waitFrom)
            {
                mark = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame == waitFrom + MEASURED && Waiting is null)
            {
                Waiting = GC.GetAllocatedBytesForCurrentThread() - mark;
                GameManager.Instance!.GameStartBtn();
            }
            else if (Waiting is not null && Running is null)
            {
                WatchTheRun();
            }
        }

        private bool Interrupted()
        {
            Runtime runtime = ThreadRuntime.Required;
            // Looked up once, before anything is measured: a search of the scene makes a list.
            menu ??= runtime.Scene.FindAll<PauseMenu>().Single();
            if (runtime.HasFocus && !menu.IsPaused)
            {
                return false;
            }
            if (++interruptions > MOST_INTERRUPTIONS)
            {
                Problem = "the window kept losing the focus";
                runtime.RequestQuit();
                return true;
            }
            runtime.HasFocus = true;
            menu.Resume();
            // Whatever was being measured starts again once things have settled after the pause.
            if (Waiting is null)
            {
                waitFrom = frame + SETTLE;
            }
            else if (runFrom >= 0)
            {
                runFrom = frame + 60;
            }
            return true;
        }

        private void WatchTheRun()
        {
            GameManager game = GameManager.Instance!;
            if (game.IsGameOver || (runFrom >= 0 && !game.IsGameStarted))
            {
                Problem = "the run ended before it was measured";
                ThreadRuntime.Required.RequestQuit();
                return;
            }
            // As in the headless measure: once the trail is laid whole it takes its oldest segment over, and
            // about a second later the run's opening one-offs are past.
            if (runFrom < 0)
            {
                TrailRendererPro trail = ThreadRuntime.Required.Scene.FindAll<TrailRendererPro>().Single();
                if (trail.Lines.Count >= trail.limit)
                {
                    runFrom = frame + 60;
                }
                return;
            }
            if (frame == runFrom)
            {
                mark = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (frame == runFrom + MEASURED / 2)
            {
                Running = GC.GetAllocatedBytesForCurrentThread() - mark;
                ThreadRuntime.Required.RequestQuit();
            }
        }
    }

    /// <summary>
    /// A virtual X server of the test's own: the window tests of the other test project run at the same time on
    /// the shared display, and a window opening there would take their focus (and pause their games).
    /// </summary>
    private sealed class OwnDisplay : IDisposable
    {
        private readonly Process server;

        public OwnDisplay()
        {
            for (int number = 150 + Environment.ProcessId % 50; number < 400; number++)
            {
                if (File.Exists($"/tmp/.X{number}-lock"))
                {
                    continue;
                }
                Process started = Process.Start(new ProcessStartInfo("Xvfb", [$":{number}", "-screen", "0", "640x480x24", "-nolisten", "tcp"])
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!;
                _ = started.StandardError.BaseStream.CopyToAsync(Stream.Null);
                _ = started.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
                var clock = Stopwatch.StartNew();
                while (!started.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && clock.Elapsed < TimeSpan.FromSeconds(20))
                {
                    Thread.Sleep(20);
                }
                if (!started.HasExited && File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    server = started;
                    Name = $":{number}";
                    return;
                }
                if (!started.HasExited)
                {
                    started.Kill();
                }
                started.Dispose();
            }
            throw new InvalidOperationException("no virtual X server (Xvfb) could be started: install xvfb, or run ./test.sh");
        }

        public string Name { get; } = "";

        public void Dispose()
        {
            // Asked to stop rather than killed, so that it takes its lock file and socket with it.
            _ = Signal(server.Id, SIGTERM);
            if (!server.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                server.Kill();
            }
            server.WaitForExit();
            server.Dispose();
        }
    }

    [Fact]
    public void AWaitingAndARunningLevelInTheWindowAllocateNothingPerFrame()
    {
        using var display = new OwnDisplay();
        // The window library reads the native environment. Nothing else in this test project opens a window, and
        // the programs its other tests start run headless.
        string shared = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        Assert.Equal(0, SetEnv("DISPLAY", display.Name, 1));
        var watch = new FrameWatch();
        // The window binds the graphics library to the thread that made it: a thread of the test's own.
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                using var runtime = new Runtime(new RuntimeOptions());
                GameScenes.Register(runtime);
                Stonepath.App.Program.StartAtLevel(0);
                runtime.AddSystem(watch);
                runtime.LoadScene(0);
                // A fixed frame count runs each frame at the fixed frame time as fast as it draws; the watch ends
                // the run well before the count does.
                using var host = new DesktopHost(runtime, new DesktopHostOptions { Frames = 3000, Width = 640, Height = 360 });
                host.Run();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        Assert.Equal(0, SetEnv("DISPLAY", shared, 1));

        Assert.Null(failure);
        Assert.Null(watch.Problem);
        Assert.True(watch.Waiting is not null && watch.Running is not null, "the window closed before both stretches were measured");
        Assert.True(watch.Waiting == 0, $"{watch.Waiting} bytes over 60 waiting frames in the window");
        Assert.True(watch.Running == 0, $"{watch.Running} bytes over 30 running frames in the window");
    }
}
