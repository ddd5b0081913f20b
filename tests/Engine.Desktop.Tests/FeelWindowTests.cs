using System.Buffers.Binary;

namespace Kiln.Desktop.Tests;

/// <summary>
/// What a move gives back in the real window, and its sound on a real audio library: the first level played by a
/// script, checked by its screenshots against a run that only pressed Start, and by what reached the audio device.
/// </summary>
public class FeelWindowTests
{
    // Level 1 at the fixed frame time: Start at frame 30; by frame 80 the tower's lower left tile (an amber one)
    // stands at (895, 390), with an emerald to its right at (957, 390).
    private const string START = "30 down 640 624\n31 up 640 624\n";
    private const int SHOT_FRAME = 106;

    // Around the tower's lower two rows, where the pressed and the cleared tiles are.
    private const int LEFT = 830;
    private const int TOP = 290;
    private const int RIGHT = 1010;
    private const int BOTTOM = 440;

    private static string TempFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "stonepath-feel-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static Picture Shot(string name, string script)
    {
        string folder = TempFolder();
        string input = Path.Combine(folder, "input.txt");
        File.WriteAllText(input, START + script);
        string shot = Path.Combine(folder, name + ".png");
        GameProgram.Outcome run = GameProgram.Run(
            ["--frames", SHOT_FRAME.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", input, "--data-dir", folder, "--screenshot", shot],
            silent);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return new Picture(shot);
    }

    // No audio device, and no word about it from the sound library on standard error.
    private static readonly Dictionary<string, string?> silent = new() { ["ALSOFT_DRIVERS"] = "no-such-driver" };

    private static int Changed(Picture a, Picture b, int left, int top, int right, int bottom)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                (int R, int G, int B) p = a.At(x, y);
                (int R, int G, int B) q = b.At(x, y);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 90)
                {
                    n++;
                }
            }
        }
        return n;
    }

    private static bool Pale((int R, int G, int B) c) => Math.Min(c.R, Math.Min(c.G, c.B)) > 170;

    [Fact]
    public void ThePressedTileTheClearingAndTheKeyboardCursorShowInTheWindow()
    {
        Display.Require();
        Picture still = Shot("still", "");
        Picture pressed = Shot("pressed", "80 down 895 390\n");
        // The swap ends in frame 104, and the cleared tiles flash white for the next few.
        Picture clearing = Shot("clearing", "80 down 895 390\n82 move 957 390\n84 up 957 390\n");
        Picture cursor = Shot("cursor", "80 key Right\n82 key Right\n");

        // The pressed tile is lifted and grown over its neighbours' edges: the box round it looks different.
        int lifted = Changed(still, pressed, LEFT, TOP, RIGHT, BOTTOM);
        Assert.True(lifted > 800, $"only {lifted} pixels changed round the pressed tile");
        Assert.Equal(0, Changed(still, pressed, 0, 620, 1280, 720));

        // The cleared tiles whiten on their way out.
        int paleStill = still.Count(LEFT, TOP, RIGHT, BOTTOM, Pale);
        int paleClearing = clearing.Count(LEFT, TOP, RIGHT, BOTTOM, Pale);
        Assert.True(paleClearing > paleStill + 3000, $"{paleClearing} pale pixels while clearing, {paleStill} before");

        // The cursor is a white frame round a tile of the top row.
        int White(Picture p) => p.Count(540, 400, 1280, 620, c => c.R > 235 && c.G > 235 && c.B > 235);
        Assert.True(White(cursor) > White(still) + 400, $"{White(cursor)} white pixels with the cursor, {White(still)} without");
    }

    [Fact]
    public void WithoutAnAudioDeviceTheGamePlaysOnAndSaysSoOnce()
    {
        Display.Require();
        string folder = TempFolder();
        string input = Path.Combine(folder, "input.txt");
        File.WriteAllText(input, START + "80 down 895 390\n82 move 957 390\n84 up 957 390\n100 key M\n110 key M\n");
        GameProgram.Outcome run = GameProgram.Run(["--frames", "160", "--input", input, "--data-dir", folder], silent);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        string[] log = File.ReadAllLines(Path.Combine(folder, "log.txt"));
        Assert.Single(log, l => l.Contains(MonoGameSoundOutput.NO_DEVICE, StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Sound muted.", StringComparison.Ordinal));
    }

    [Fact]
    public void TheSoundsReachTheAudioDeviceAboveTheQuietMusic()
    {
        Display.Require();
        string folder = TempFolder();
        string wav = Path.Combine(folder, "heard.wav");
        string conf = Path.Combine(folder, "alsoft.conf");
        // OpenAL's wave writer stands in for a sound card: it writes everything played into a file.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        var withWriter = new Dictionary<string, string?> { ["ALSOFT_CONF"] = conf, ["ALSOFT_DRIVERS"] = null };

        string quiet = Path.Combine(folder, "quiet.txt");
        File.WriteAllText(quiet, "");
        GameProgram.Outcome music = GameProgram.Run(["--frames", "90", "--input", quiet, "--data-dir", folder], withWriter);
        Assert.True(music.ExitCode == 0, $"exit {music.ExitCode}: {music.Errors}");
        float musicPeak = Peak(wav);

        string input = Path.Combine(folder, "input.txt");
        File.WriteAllText(input, START + "60 down 895 390\n62 move 957 390\n64 up 957 390\n");
        GameProgram.Outcome play = GameProgram.Run(["--frames", "120", "--input", input, "--data-dir", folder], withWriter);
        Assert.True(play.ExitCode == 0, $"exit {play.ExitCode}: {play.Errors}");
        float playPeak = Peak(wav);

        Assert.DoesNotContain(MonoGameSoundOutput.NO_DEVICE, File.ReadAllText(Path.Combine(folder, "log.txt")));
        Assert.InRange(musicPeak, 0.002f, 0.07f);
        Assert.True(playPeak > 0.08f, $"the effects peaked at {playPeak}, the music alone at {musicPeak}");
    }

    // The loudest sample of a wave writer's file: 32-bit float samples in its "data" chunk.
    private static float Peak(string path)
    {
        byte[] b = File.ReadAllBytes(path);
        int at = 12;
        while (at + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
            if (id == "data")
            {
                float peak = 0f;
                int end = Math.Min(b.Length, at + 8 + size);
                for (int i = at + 8; i + 4 <= end; i += 4)
                {
                    peak = Math.Max(peak, Math.Abs(BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(i))));
                }
                return peak;
            }
            at += 8 + size;
        }
        Assert.Fail($"{path} has no data chunk");
        return 0f;
    }
}
