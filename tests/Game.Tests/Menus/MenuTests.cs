/*
 * Drives the real scenes frame by frame with scripted input and checks the menus by what they
 * leave in the runtime, the settings and the save file. Tests of the title screen get their
 * runtime from Title, which writes the starting files first; tests that begin in a level use
 * LevelRun on the same folder. Key taps and scene loads need frames to run before their effect can
 * be asserted. Components belong to the loaded scene, so they are looked up again after a load.
 */
using System.Numerics;
using Kiln;
using Stonepath.App;
using Tavrin.Tests.Levels;

namespace Tavrin.Tests.Menus;

/// <summary>
/// The menus on the real scenes, headless: pausing stops the game's time and resuming lets it go on, the level
/// select opens what has been reached and refuses the rest, and the settings take effect at once.
/// </summary>
public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees another's save or settings.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("stonepath-menus-").FullName;
    /// <summary>
    /// Stays null in tests that start through LevelRun, where the using disposes the run instead.
    /// </summary>
    private Runtime? title;

    /// <summary>The program's scenes on this test's data folder, opened at the title screen.</summary>
    private Runtime Title(int? highest = null, int level = 0)
    {
        if (highest is int h)
        {
            File.WriteAllText(Path.Combine(dataDir, "settings.json"), $"{{\"highest-level\": {h}}}");
        }
        // Written before the runtime exists, so that it starts from this save.
        File.WriteAllText(Path.Combine(dataDir, Data.FILE_NAME), new Data { Lvl = level }.ToJson());
        title = new Runtime(new RuntimeOptions { DataFolder = dataDir, Input = new ScriptedInput() });
        GameScenes.Register(title);
        title.LoadScene(Stonepath.App.Program.TITLE_SCENE);
        Frames(title, 2);
        return title;
    }

    /// <summary>
    /// Steps by the fixed target frame time, so results don't depend on the machine's speed.
    /// </summary>
    private static void Frames(Runtime r, int count)
    {
        for (int i = 0; i < count; i++)
        {
            r.RunFrame(r.Time.TargetFrameTime);
        }
    }

    /// <summary>
    /// Single throws on none or several, so a lookup also checks that the scene holds exactly one
    /// T.
    /// </summary>
    private static T Find<T>(Runtime r) where T : Component => r.Scene.FindAll<T>().Single();

    [Fact]
    public void PausingStopsTheRunnerTheTilesAndTheCameraAndResumingGoesOn()
    {
        using LevelRun run = LevelRun.Start(dataDir);
        run.Click("StartButton");
        run.Frames(60);
        PauseMenu pause = Find<PauseMenu>(run.Runtime);
        // The tap is set for the very next frame, which the single frame run below plays.
        run.Input.At(run.Frame + 1, i => i.KeyTap(Key.Escape));
        run.Frames(1);
        Assert.True(pause.IsPaused);
        // Taken after the pausing frame, so the 120 frames that follow must leave them exactly
        // equal, with no tolerance.
        Vector3 runner = PlayerCtrl.Instance!.Transform.Position;
        Vector3 camera = run.Runtime.MainCamera!.Transform.Position;
        double time = run.Runtime.Time.SinceStart;
        run.Frames(120);
        Assert.Equal(runner, PlayerCtrl.Instance!.Transform.Position);
        Assert.Equal(camera, run.Runtime.MainCamera!.Transform.Position);
        Assert.Equal(time, run.Runtime.Time.SinceStart);

        pause.Resume();
        run.Frames(30);
        Assert.False(pause.IsPaused);
        Assert.True(PlayerCtrl.Instance!.Transform.Position.X > runner.X + 0.1f, "the runner did not walk on after Resume");
    }

    [Fact]
    public void LosingFocusPausesAndALevelLoadedFromThePausePanelRunsInFullTime()
    {
        using LevelRun run = LevelRun.Start(dataDir);
        PauseMenu pause = Find<PauseMenu>(run.Runtime);
        run.Runtime.HasFocus = false;
        run.Frames(1);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, run.Runtime.Time.Scale);
        Assert.Contains(run.Log.Entries, e => e.Message == "Paused: the window lost focus");
        // Pressed while the time scale is still 0: if that outlived the load, the new level would
        // stand still.
        pause.RestartBtn();
        run.Frames(2);
        Assert.Equal(1f, run.Runtime.Time.Scale);
        Assert.False(Find<PauseMenu>(run.Runtime).IsPaused);
    }

    // (highest reached, level picked, played?, stored level afterwards)
    [Theory]
    [InlineData(0, 0, true, 0)]
    [InlineData(2, 1, true, 1)]
    [InlineData(2, 2, true, 2)]
    [InlineData(1, 3, false, 0)]
    [InlineData(0, 1, false, 0)]
    [InlineData(3, 4, false, 0)]
    public void TheLevelSelectPlaysAReachedLevelAndRefusesALockedOne(int highest, int pick, bool played, int stored)
    {
        // The save starts at level 0, so a refused pick must leave 0 there: with 1 reached,
        // picking 3 returns false and stays on the title, while with 2 reached, picking 1 loads
        // the level scene and stores 1.
        Runtime r = Title(highest);
        LevelSelect select = Find<LevelSelect>(r);
        Assert.Equal(played, select.Pick(pick));
        Frames(r, 2);
        Assert.Equal(played ? TitleMenu.LEVEL_SCENE : Stonepath.App.Program.TITLE_SCENE, r.Scene.Name);
        Assert.Equal(stored, Data.FromJson(File.ReadAllText(Path.Combine(dataDir, Data.FILE_NAME))).Lvl);
        // A pick past the end of the list has no locked level to name, so only its refusal is
        // checked.
        if (!played && pick < select.Count)
        {
            Assert.Contains("locked", select.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheHighestLevelFollowsTheStoredLevelUpAndIsNeverLowered()
    {
        // The two files disagree: the save's level 2 must raise the setting from 0 to 2 within
        // Title's frames.
        Runtime r = Title(highest: 0, level: 2);
        Assert.Equal(2, r.Settings.Read(GameSettings.HIGHEST_LEVEL));
        // Replaying level 0 takes the stored level back to 0 but must leave the highest at 2.
        Assert.True(Find<LevelSelect>(r).Pick(0));
        Frames(r, 3);
        Assert.Equal(0, GameData.Instance!.Data.Lvl);
        Assert.Equal(2, r.Settings.Read(GameSettings.HIGHEST_LEVEL));
        // Past the end of the list (the last level completed) it stays at the last level.
        GameData.Instance!.Data.Lvl = 99;
        Frames(r, 1);
        int last = Find<LevelSelect>(r).Count - 1;
        Assert.Equal(last, r.Settings.Read(GameSettings.HIGHEST_LEVEL));
    }

    [Fact]
    public void TheSettingsAreStoredAndTakeEffectAtOnce()
    {
        using LevelRun run = LevelRun.Start(dataDir);
        Runtime r = run.Runtime;
        SettingsPanel settings = Find<SettingsPanel>(r);
        Shaker shaker = Find<Shaker>(r);
        Assert.True(shaker.Allowed);
        settings.ToggleShake();
        Assert.False(shaker.Allowed);
        Assert.Equal(0, r.Settings.Read(Shaker.SHAKE_SETTING, 1));

        settings.ToggleFullscreen();
        Assert.Equal(1, r.Settings.Read(WindowSettings.FULLSCREEN));

        // From 100 in a fresh folder, three steps down give 70; the twenty steps up would reach
        // 270 but stop at 100.
        for (int i = 0; i < 3; i++)
        {
            settings.StepVolume(-10);
        }
        Assert.Equal(70, r.Settings.Read(GameSettings.SOUND_VOLUME));
        for (int i = 0; i < 20; i++)
        {
            settings.StepVolume(10);
        }
        Assert.Equal(100, r.Settings.Read(GameSettings.SOUND_VOLUME));

        Canvas hud = r.Scene.AllObjects().Single(o => o.Name == "Canvas").Get<Canvas>()!;
        float before = hud.Scale;
        settings.StepScale(25);
        run.Frames(1);
        Assert.Equal(125, r.Settings.Read(GameSettings.UI_SCALE));
        Assert.Equal(before * 1.25f, hud.Scale, 3);
        // Ten steps down from 125 would reach -125; the value stops at the minimum, 75, which the
        // file then shows.
        for (int i = 0; i < 10; i++)
        {
            settings.StepScale(-25);
        }
        Assert.Equal(GameSettings.UI_SCALE_MIN, r.Settings.Read(GameSettings.UI_SCALE));
        // Kept for the next start.
        Assert.Contains("\"ui-scale\": 75", File.ReadAllText(Path.Combine(dataDir, "settings.json")));
    }

    [Fact]
    public void TheTitlesPlayButtonLoadsTheStoredLevelWhereTheRunStillWaitsForStart()
    {
        Runtime r = Title(highest: 2, level: 2);
        Find<TitleMenu>(r).PlayBtn();
        Frames(r, 3);
        Assert.Equal(TitleMenu.LEVEL_SCENE, r.Scene.Name);
        Assert.Equal(2, GameData.Instance!.Data.Lvl);
        Assert.False(GameManager.Instance!.IsGameStarted);
    }

    [Fact]
    public void TheTitlesStoreButtonOpensTheLevelScenesStoreAndOnlyOnce()
    {
        Runtime r = Title();
        Find<TitleMenu>(r).StoreBtn();
        Frames(r, 3);
        Assert.Equal(TitleMenu.LEVEL_SCENE, r.Scene.Name);
        Assert.True(Find<StoreScreen>(r).IsOpen);
        // Escape belongs to the store while it is open: it closes the store and does not pause the run.
        ((ScriptedInput)((UiInput)r.Input).Devices).At(r.Time.FrameCount + 1, i => i.KeyTap(Key.Escape));
        Frames(r, 2);
        Assert.False(Find<StoreScreen>(r).IsOpen);
        Assert.False(Find<PauseMenu>(r).IsPaused);
        Assert.True(Find<PauseMenu>(r).PauseButton!.Owner.IsActive);
        // The request to open the store must be used up by the first load, or this restart would
        // open it again.
        GameManager.Instance!.Restart();
        Frames(r, 3);
        Assert.False(Find<StoreScreen>(r).IsOpen);
    }

    public void Dispose()
    {
        title?.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
