using Kiln;

namespace Tavrin.Tests.Characters;

/// <summary>
/// The take-off at the frame rates a player's machine may run at: one jump per step climbed, no turn while rising,
/// and the same steps climbed at 30 and at 144 frames a second.
/// </summary>
public sealed class TakeOffTests : RunnerTest
{
    private const float STANDING_Y = 0.5f - RunnerBoard.REST_BELOW_FLOOR;

    public static TheoryData<int, int> StepsAndRates()
    {
        var data = new TheoryData<int, int>();
        foreach (int rows in new[] { 1, 2, 3 })
        {
            foreach (int rate in new[] { 30, 45, 60, 90, 144 })
            {
                data.Add(rows, rate);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StepsAndRates))]
    public void OneTakeOffClimbsTheStepOnceFacingItsWay(int rows, int rate)
    {
        string step = ". . . # # # # # #";
        string map = string.Join('\n', [
            ". . . . . . . . .",
            ". . . . . . . . .",
            .. Enumerable.Repeat(step, rows - 1),
            "R . . # # # # # #",
            "# # # # # # # # #",
        ]);
        Load(map, start: false);
        Runtime.Time.TargetFrameRate = rate;
        Run.GameStartBtn();
        int jumps = 0;
        float lastVy = Runner.Velocity.Y;
        float lowestHeadingInAir = 360f;
        float highestHeadingInAir = 0f;
        bool rising = false;
        for (int i = 0; i < rate * 6 && At.X < 5f; i++)
        {
            Frames();
            float vy = Runner.Velocity.Y;
            // Gravity alone takes g/rate off a rising runner each frame; any other change while it rises is a take-off.
            if (vy > 0f && MathF.Abs(vy - (lastVy - (9.81f / rate))) > 0.02f)
            {
                jumps++;
                rising = true;
            }
            if (vy <= 0f)
            {
                rising = false;
            }
            if (rising)
            {
                lowestHeadingInAir = MathF.Min(lowestHeadingInAir, Heading);
                highestHeadingInAir = MathF.Max(highestHeadingInAir, Heading);
            }
            lastVy = vy;
        }
        Assert.True(At.X >= 5f, $"never got over the {rows}-cell step at {rate} fps: {At}");
        Frames(rate / 2);
        Assert.Equal(rows + STANDING_Y, At.Y, 2);
        Assert.Equal(1, jumps);
        Assert.InRange(lowestHeadingInAir, 88f, 92f);
        Assert.InRange(highestHeadingInAir, 88f, 92f);
    }
}
