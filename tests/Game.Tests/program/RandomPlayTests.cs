using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tavrin.Tests.Program;

/// <summary>
/// The program played with random input, as a careless player would: drags anywhere, taps on the buttons and,
/// with the development keys live, every key. Whatever happens, nothing may go wrong that the log or the
/// progression events would show.
/// </summary>
public sealed class RandomPlayTests : IDisposable
{
    private const int FRAMES = 3000;

    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-random-").FullName;

    public void Dispose()
    {
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void RandomInputOnAnyLevelLeavesNoErrorAndEveryEndNamesTheLevelThatStarted(int seed, bool dev)
    {
        string script = Path.Combine(dir, "random.txt");
        File.WriteAllText(script, Script(new Random(seed), dev));
        string[] args = ["--headless", "--frames", FRAMES.ToString(CultureInfo.InvariantCulture), "--level", (seed % 3).ToString(CultureInfo.InvariantCulture),
            "--input", script, "--data-dir", dir, "--seed", seed.ToString(CultureInfo.InvariantCulture)];

        Assert.Equal(0, Tavrin.Tests.Program.ProgramLines.Shared(dev ? [.. args, "--dev"] : args));

        string[] errors = File.ReadAllLines(Path.Combine(dir, "log.txt")).Where(l => l.Contains("[error]", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, string.Join('\n', errors));
        // A run is reported as started and then, once, as completed or failed, under the level it played; a
        // fall after the completion is reported as well, and by then the stored level has moved on.
        string? started = null;
        bool completed = false;
        foreach ((string status, string level) in Events())
        {
            switch (status)
            {
                case "Start":
                    (started, completed) = (level, false);
                    break;
                case "Complete":
                    Assert.Equal(started, level);
                    completed = true;
                    break;
                case "Fail" when !completed:
                    Assert.Equal(started, level);
                    break;
            }
        }
        Assert.NotNull(started);
    }

    private IEnumerable<(string Status, string Level)> Events()
    {
        foreach (string line in File.ReadAllLines(Path.Combine(dir, "analytics.jsonl")))
        {
            using JsonDocument e = JsonDocument.Parse(line);
            yield return (e.RootElement.GetProperty("status").GetString()!, e.RootElement.GetProperty("progression2").GetString()!);
        }
    }

    /// <summary>Random actions over the 1280x720 window: mostly drags over the board, some button taps and keys.</summary>
    internal static string Script(Random random, bool dev, int frames = FRAMES)
    {
        var text = new StringBuilder();
        int frame = 5;
        while (frame < frames - 50)
        {
            double pick = random.NextDouble();
            if (pick < 0.08)
            {
                // Start, Restart and Next share the bottom middle of the screen.
                int y = random.Next(540, 680);
                text.Append(CultureInfo.InvariantCulture, $"{frame} down 640 {y}\n{frame + 1} up 640 {y}\n");
                frame += 3;
            }
            else if (pick < (dev ? 0.2 : 0.1))
            {
                string keys = dev ? "SLGRCDNB" : "NB";
                text.Append(CultureInfo.InvariantCulture, $"{frame} key {keys[random.Next(keys.Length)]}\n");
                frame += random.Next(1, 8);
            }
            else
            {
                int x = random.Next(600, 1280);
                int y = random.Next(150, 580);
                (int dx, int dy) = random.Next(6) switch { 0 => (50, 0), 1 => (-50, 0), 2 => (0, 50), 3 => (0, -50), 4 => (0, 0), _ => (120, 30) };
                int up = frame + 3 + random.Next(40);
                text.Append(CultureInfo.InvariantCulture,
                    $"{frame} down {x} {y}\n{frame + 2} move {x + dx / 2} {y + dy / 2}\n{frame + 3} move {x + dx} {y + dy}\n{up} up {x + dx} {y + dy}\n");
                frame = up + random.Next(1, 16);
            }
        }
        return text.ToString();
    }
}
