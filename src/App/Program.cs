using Kiln;
using Tavrin;
using Kiln.Desktop;

namespace Stonepath.App;

public static class Program
{
    /// <summary>The game's data folder: STONEPATH_DATA_DIR moves it when no --data-dir is given.</summary>
    public static DataFolderNames GameFolder { get; } = new("STONEPATH_DATA_DIR", "stonepath", "Stonepath");

    /// <summary>The file a running game holds open in its data folder, so that a second copy keeps off it.</summary>
    public const string LOCK_FILE_NAME = ".stonepath.lock";

    public static int Main(string[] args)
    {
        ProgramOptions options;
        try
        {
            options = ProgramOptions.Parse(args);
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine($"stonepath: {e.Message}");
            Console.Error.WriteLine(ProgramOptions.USAGE);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(ProgramHelp.Text(DataFolder.PerUserHere(GameFolder)));
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(ProgramVersion.Line);
            return 0;
        }
        // The sounds are made while the data files are read and the window opens.
        SoundBank.Prepare();
        try
        {
            return Run(options);
        }
        catch (GameStartException e)
        {
            Console.Error.WriteLine($"stonepath: {e.Message}");
            return 1;
        }
        catch (DataFileException e)
        {
            // A scene or template file that breaks while the game runs (a level loaded later, say).
            Console.Error.WriteLine($"stonepath: {e.Message}");
            return 1;
        }
    }

    private static int Run(ProgramOptions options)
    {
        if (options.Screenshot is { } shot)
        {
            CheckScreenshotPath(shot);
        }
        string? displayProblem = options.Headless ? null : DisplayCheck.Problem();
        if (displayProblem is not null)
        {
            throw new GameStartException($"cannot open the window: {displayProblem}; run with --headless --frames N to play without one");
        }
        using Runtime runtime = CreateRuntime(options);
        using FileLogSink? editorLog = options.Edit is null ? null : EditorLog(runtime, options);
        if (options.InputFile is { } inputFile)
        {
            runtime.Input = LoadInput(inputFile, () => runtime.ScreenSize);
        }
        GameScenes.Register(runtime);
        if (options.Edit is int board)
        {
            RegisterEditor(runtime, board);
        }
        if (options.Level is int level)
        {
            CheckLevel(runtime, options.Scene ?? runtime.Scenes.NameOf(0), level);
            // Subscribed once the runtime is made: the handlers belong to it and go with it.
            StartAtLevel(level);
        }
        return RunScene(runtime, options);
    }

    private static Runtime CreateRuntime(ProgramOptions options)
    {
        string? folder = null;
        try
        {
            folder = ResolveDataFolder(options.DataDir);
            // The editor keeps no progress in the folder, so it does not keep a game off it.
            DataFolderLock? folderLock = options.Edit is null ? TakeDataFolder(folder) : null;
            try
            {
                var runtime = new Runtime(RuntimeOptionsFor(options, folder));
                // The runtime lets go of the folder when it is disposed, after its log file is closed.
                if (folderLock is not null)
                {
                    runtime.AddSystem(folderLock);
                }
                return runtime;
            }
            catch
            {
                folderLock?.Dispose();
                throw;
            }
        }
        catch (DataFolderInUseException e)
        {
            throw new GameStartException($"{e.Message}; close it first");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot be made or written (a file in its place, no permission): one line, not a trace.
            throw new GameStartException($"cannot use the data folder {folder ?? options.DataDir ?? "(the per-user one)"}: {e.Message}");
        }
    }

    /// <summary>
    /// Takes the data folder for this run (a second copy of the game on it stops here) and, now that no other copy
    /// can be writing there, removes the temporary files that a killed run left half-written.
    /// </summary>
    private static DataFolderLock TakeDataFolder(string folder)
    {
        DataFolderLock folderLock = DataFolderLock.Take(folder, LOCK_FILE_NAME);
        foreach (string file in (string[])[Data.FILE_NAME, StoredSettings.FILE_NAME])
        {
            AtomicFile.RemoveLeftovers(Path.Combine(folder, file));
        }
        return folderLock;
    }

    /// <summary>
    /// Stops with one line when <paramref name="level"/> is past the last level of the scene's level list: the
    /// sequence would otherwise start again at the first level without a word.
    /// </summary>
    private static void CheckLevel(Runtime runtime, string sceneName, int level)
    {
        if (runtime.GetSystem<DataLoader>() is not { } loader
            || loader.ReadSceneList().Where(e => e.Name == sceneName).Select(e => e.Path).FirstOrDefault() is not { } scenePath)
        {
            return;
        }
        foreach (SceneObject root in loader.ReadScene(scenePath))
        {
            if (root.FindInTree<LevelManager>(includeInactive: true) is { infiniteLevels: false, data: { } list })
            {
                int count = list.LvlCount;
                if (count > 0 && level >= count)
                {
                    throw new GameStartException(
                        $"--level {level}: there {(count == 1 ? "is 1 level" : $"are {count} levels")}, counted from 0 (--level 0 to {count - 1})");
                }
                return;
            }
        }
    }

    /// <summary>How the program sets up its runtime for <paramref name="options"/>, writing into <paramref name="folder"/>.</summary>
    public static RuntimeOptions RuntimeOptionsFor(ProgramOptions options, string? folder)
    {
        bool editing = options.Edit is not null;
        return new RuntimeOptions
        {
            // The editor's play-tests must not touch the player's progress: its record stays in memory.
            DataFolder = editing ? null : folder,
            AssetsFolder = editing ? EditorAssets(options.AssetsDir) : options.AssetsDir,
            Seed = options.Seed,
            ConsoleLog = true,
            FirstLogLine = ProgramVersion.LogLine,
            CatchErrors = true,
            DevelopmentKeys = options.Dev,
        };
    }

    private static int RunScene(Runtime runtime, ProgramOptions options)
    {
        string first = options.Scene ?? (options.Edit is not null ? EditorScene.NAME : OpensWithTitle(options) ? TITLE_SCENE : runtime.Scenes.NameOf(0));
        if (runtime.Scenes.IndexOf(first) < 0)
        {
            throw new GameStartException($"there is no scene named '{first}' (known: {string.Join(", ", runtime.Scenes.Names)})");
        }
        runtime.LoadScene(first);
        if (options.Headless)
        {
            new HeadlessHost(runtime).Run(options.Frames ?? 1);
            return 0;
        }
        RunWindow(runtime, options);
        return 0;
    }

    private static string ResolveDataFolder(string? dataDir) => DataFolder.Resolve(dataDir, GameFolder);

    /// <summary>The scene list's entry for the title screen.</summary>
    public const string TITLE_SCENE = "Title";

    /// <summary>
    /// A player's run opens on the title screen. A counted, scripted, headless or level-given run goes straight to the
    /// level as it always has, so that a replay or a test plays the same frames as before.
    /// </summary>
    public static bool OpensWithTitle(ProgramOptions options) =>
        !options.Headless && options.Frames is null && options.InputFile is null && options.Level is null;

    /// <summary>The editor keeps no player data, but its log still goes to the data folder's log file.</summary>
    private static FileLogSink EditorLog(Runtime runtime, ProgramOptions options)
    {
        var sink = new FileLogSink(Path.Combine(ResolveDataFolder(options.DataDir), "log.txt"));
        runtime.Logger.AddSink(sink);
        return sink;
    }

    private static void RegisterEditor(Runtime runtime, int board)
    {
        var session = new BoardEditSession(board, EditorScene.NAME, PlayTestScene.NAME);
        runtime.Scenes.Add(EditorScene.NAME, scene => EditorScene.Build(scene, session));
        runtime.Scenes.Add(PlayTestScene.NAME, scene => PlayTestScene.Build(scene, session));
    }

    /// <summary>
    /// The Assets folder the editor reads its templates from and writes its boards to: the one given, else the
    /// project's own found upwards from the working folder (not the copy beside the built program, which a clean
    /// build would take away with the boards in it), else the one beside the program.
    /// </summary>
    public static string EditorAssets(string? given)
    {
        if (!string.IsNullOrWhiteSpace(given))
        {
            return Path.GetFullPath(given);
        }
        for (DirectoryInfo? d = new(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "Assets");
            if (File.Exists(Path.Combine(candidate, DataFormat.SCENE_LIST_PATH)))
            {
                return candidate;
            }
        }
        return ResourceStore.LocateAssets();
    }

    private static ScriptedInput LoadInput(string path, Func<Int2> screenSize)
    {
        try
        {
            return InputScript.Load(path, screenSize);
        }
        catch (FormatException e)
        {
            throw new GameStartException(e.Message);
        }
    }

    /// <summary>
    /// Stores <paramref name="level"/> as the level to play as soon as the first scene's player data is loaded, and
    /// before the level is built. Going through the record keeps its other values and the first-start rules (a new
    /// player still gets the scene's starting record). Only the first load is touched: a restart plays on normally.
    /// Returns the hook, so that a caller can take it away again.
    /// </summary>
    public static Action StartAtLevel(int level)
    {
        Action? once = null;
        once = () =>
        {
            GameData.onInitialized -= once;
            if (GameData.Instance is { } data)
            {
                data.Data.Lvl = level;
            }
        };
        GameData.onInitialized += once;
        return once;
    }

    private static void RunWindow(Runtime runtime, ProgramOptions options)
    {
        DesktopHost host;
        try
        {
            (int width, int height) = options.Window ?? (1280, 720);
            host = new DesktopHost(runtime, new DesktopHostOptions { Title = ProgramVersion.Title, Frames = options.Frames, ScreenshotPath = options.Screenshot, Width = width, Height = height });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new GameStartException($"cannot open the window: {e.Message}");
        }
        using (host)
        {
            try
            {
                host.Run();
            }
            catch (Exception e) when (host.FramesRun == 0 && e is not OutOfMemoryException)
            {
                // The window or its drawing could not be set up; say so in one line rather than with a trace.
                throw new GameStartException($"cannot open the window: {e.Message}");
            }
        }
        runtime.Quit();
        if (host.ScreenshotProblem is { } problem)
        {
            throw new GameStartException(problem);
        }
    }

    /// <summary>Makes sure the screenshot can be written before any frame is run for it.</summary>
    private static void CheckScreenshotPath(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            throw new GameStartException($"--screenshot {path}: that is a folder; give the name of the PNG file to write");
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameStartException($"--screenshot {path}: its folder cannot be made ({e.Message})");
        }
    }
}

/// <summary>A problem that stops the program before or while it starts, reported as one line.</summary>
public sealed class GameStartException(string message) : Exception(message);
