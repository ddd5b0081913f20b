namespace Kiln.Desktop.Tests;

/// <summary>
/// The runner's ground trail, the beam of the fifth level and what cleared and falling tiles leave, as a player sees
/// them in the window. The fifth level is the first level's board with the beam: swapping the step with the tower
/// clears them, the tower's top falls away.
/// </summary>
public sealed class GuideAndBurstWindowTests : IDisposable
{
    private const int BEAM_LEVEL = 4;

    // The start button; then the swap the beam points at, the step onto the tower beside it.
    private const string START = "30 down 640 624\n31 up 640 624\n";
    private const string SWAP = START + "200 down 657 390\n201 move 718 390\n202 up 718 390\n";

    private readonly string folder = Directory.CreateTempSubdirectory("stonepath-guide-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private Picture Shot(int frames, int level, string script)
    {
        string name = $"l{level}-f{frames}-{script.Length}";
        string data = Directory.CreateDirectory(Path.Combine(folder, name)).FullName;
        string shot = Path.Combine(folder, name + ".png");
        string file = Path.Combine(folder, name + ".txt");
        File.WriteAllText(file, script);
        GameProgram.Outcome run = GameProgram.Run(
            ["--frames", $"{frames}", "--level", $"{level}", "--screenshot", shot, "--data-dir", data, "--seed", "3", "--input", file]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return new Picture(shot);
    }

    private static int Count(Picture p, (int Left, int Top, int Right, int Bottom) box, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = box.Top; y < box.Bottom; y++)
        {
            for (int x = box.Left; x < box.Right; x++)
            {
                n += test(p.At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    // What shows behind the board: the sky's blues and the pale, fogged hills (no tile, piece or dust colour).
    private static bool Sky((int R, int G, int B) c) => c.B > 140 && c.B > c.R + 15 && c.G > c.R && c.G > 130;

    [Fact]
    public void TheBeamOfTheFifthLevelCrossesTheSkyFromItsEmitterToTheFirstMirror()
    {
        Display.Require();
        static bool Beam((int R, int G, int B) c) => c.R > 200 && c.G < 120 && c.B < 110;
        (int, int, int, int) firstLeg = (370, 140, 520, 160);
        int beam = Count(Shot(200, BEAM_LEVEL, START), firstLeg, Beam);
        int none = Count(Shot(200, 0, START), firstLeg, Beam);
        Assert.True(beam > 600 && none == 0, $"beam-red pixels where the first leg runs: {beam} in the fifth level, {none} in the first");
    }

    [Fact]
    public void TheRunnerLeavesALightTrailOnTheGroundBehindIt()
    {
        Display.Require();
        // Brighter than the pale hills on the horizon behind the ground.
        static bool Light((int R, int G, int B) c) => c.R > 205 && c.G > 205 && c.B > 170 && c.R - c.B < 60;
        // Just behind the runner, on the top of the ground it has walked over.
        (int, int, int, int) behind = (100, 405, 330, 428);
        int atStart = Count(Shot(31, BEAM_LEVEL, START), behind, Light);
        int walked = Count(Shot(206, BEAM_LEVEL, START), behind, Light);
        Assert.True(atStart == 0 && walked > 600, $"light pixels behind the runner: {atStart} at the start, {walked} after walking");
    }

    [Fact]
    public void ClearedTilesBurstInTheirColoursAndTheFallingTowerLeavesDust()
    {
        Display.Require();
        static bool Pieces((int R, int G, int B) c) => (c.G > 120 && c.R < 120 && c.B < 120) || (c.R > 200 && c.G > 140 && c.B < 90);
        static bool Emblem((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
        static bool Dust((int R, int G, int B) c) => c.R > 140 && c.G > 120 && c.B > 90 && c.R - c.B is > 15 and < 90;
        Picture still = Shot(232, BEAM_LEVEL, START);
        Picture swapped = Shot(232, BEAM_LEVEL, SWAP);

        // Where the step and the foot of the tower stood: sky and emerald and amber pieces, no tile faces left (at most
        // the edge of one tipping away in front).
        (int, int, int, int) step = (562, 300, 684, 418);
        Assert.True(Count(still, step, Sky) < 3000 && Count(still, step, Emblem) > 1000, "the step should stand there without the swap");
        int sky = Count(swapped, step, Sky);
        int pieces = Count(swapped, step, Pieces);
        int emblems = Count(swapped, step, Emblem);
        Assert.True(sky > 6000 && pieces > 2000 && emblems < 200, $"where the step stood: {sky} sky, {pieces} piece, {emblems} emblem pixels");

        // Where the top of the tower was before it fell away: its tiles tip off the board in front of the dust they
        // leave, and a fifth of a second later they have dropped clear of it (the view has moved on with the runner).
        (int, int, int, int) tower = (590, 160, 670, 260);
        int dustStill = Count(still, tower, Dust);
        int dust = Count(Shot(244, BEAM_LEVEL, SWAP), tower, Dust);
        Assert.True(dustStill == 0 && dust > 500, $"dust pixels where the tower's top was: {dustStill} without the swap, {dust} after it");
    }
}
