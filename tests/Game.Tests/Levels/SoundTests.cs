/*
 * Drives real level runs by clicks, swaps and keys and checks which sounds reach a
 * RecordingSoundOutput, in what order and how loud. Start puts the recorder into the mixer of a
 * new run and hands both back; the caller disposes the run. The recorder goes on collecting for
 * the whole run, so the checks on its first and last names depend on the exact order of the
 * inputs. The last test needs no run and inspects the samples of a SoundBank directly.
 */
using Kiln;

namespace Tavrin.Tests.Levels;

/// <summary>The sounds of a run, heard through the engine's mixer with a recording output on the real levels.</summary>
public sealed class SoundTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("stonepath-sound-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (LevelRun Run, RecordingSoundOutput Heard) Start(string dataDir, int level)
    {
        LevelRun run = LevelRun.Start(dataDir, level);
        var heard = new RecordingSoundOutput();
        // Set before the 30 frames, so that sounds begun during them are recorded too.
        SoundMixer.Of(run.Runtime).Output = heard;
        run.Frames(30);
        return (run, heard);
    }

    [Fact]
    public void EveryMomentOfAWonRunPlaysItsSoundOverTheMusic()
    {
        (LevelRun run, RecordingSoundOutput heard) = Start(dir, 0);
        using (run)
        {
            Assert.Equal(SoundBank.MUSIC, heard.Looping);
            run.Click("StartButton");
            // The music is playing by now, yet Names holds the button alone: the loop shows up in
            // Looping instead.
            Assert.Equal([SoundBank.BUTTON], heard.Names);

            run.Swap(new Int2(5, 3), new Int2(6, 3));
            Assert.Equal([SoundBank.BUTTON, SoundBank.PRESS, SoundBank.SWAP, SoundBank.CLEAR], heard.Names.Take(4));
            // Stops on a loss as well, so the assert after it tells a win from a loss or from 1500
            // frames running out.
            run.FramesUntil(() => run.Run.IsLvlCompleted || run.Run.IsGameOver, 1500);

            Assert.True(run.Run.IsLvlCompleted);
            string[] names = [.. heard.Names];
            Assert.Single(names, SoundBank.PICKUP);
            Assert.Equal(SoundBank.WIN, names[^1]);
            Assert.DoesNotContain(SoundBank.LOSS, names);
            // Every effect reaches the output at the default full volume or below.
            Assert.All(heard.Played, p => Assert.InRange(p.Volume, 0.01f, 1f));
        }
    }

    [Fact]
    public void ALostRunPlaysTheJumpOntoTheWallAndTheLossAndARefusedMoveItsOwnSound()
    {
        (LevelRun run, RecordingSoundOutput heard) = Start(dir, 0);
        using (run)
        {
            run.Click("StartButton");
            // Two tiles of one kind side by side in the second row: the swap is refused.
            run.Swap(new Int2(5, 1), new Int2(6, 1));
            run.FramesUntil(() => run.Run.IsGameOver, 1500);

            Assert.True(run.Run.IsGameOver);
            Assert.Equal([SoundBank.BUTTON, SoundBank.PRESS, SoundBank.REFUSE], heard.Names.Take(3));
            Assert.DoesNotContain(SoundBank.SWAP, heard.Names);
            Assert.Equal([SoundBank.JUMP, SoundBank.LOSS], heard.Names.TakeLast(2));
            Assert.DoesNotContain(SoundBank.WIN, heard.Names);
        }
    }

    [Fact]
    public void TheMuteKeySilencesEverythingTheStoredVolumeScalesItAndBothAreKept()
    {
        (LevelRun run, RecordingSoundOutput heard) = Start(dir, 0);
        using (run)
        {
            run.Input.KeyTap(Key.M);
            run.Frames(1);
            Assert.Equal(0f, heard.LoopingVolume);
            run.Click("StartButton");
            // A muted effect leaves no entry at all, rather than one at volume 0; the check below
            // that PRESS comes first relies on this.
            Assert.Empty(heard.Names);
            Assert.Equal(1, run.Runtime.Settings.Read(SoundCues.MUTED_KEY));

            run.Input.KeyTap(Key.M);
            run.Runtime.Settings.Write(SoundCues.VOLUME_KEY, 50);
            run.Frames(1);
            // The stored volume is a percentage: 50 halves the music's own 0.35 to 0.175, and
            // effects are heard at 0.5.
            Assert.Equal(0.35f * 0.5f, heard.LoopingVolume, 3);
            run.Swap(new Int2(5, 3), new Int2(6, 3));
            Assert.Equal(SoundBank.PRESS, heard.Names.First());
            Assert.Equal(0.5f, heard.Played.First(p => !p.Looped).Volume, 3);
            Assert.Equal(0, run.Runtime.Settings.Read(SoundCues.MUTED_KEY));
        }
    }

    [Fact]
    public void EverySoundIsMadeByTheProgramShortAndWithinFullScale()
    {
        var bank = new SoundBank();
        foreach (string name in bank.Names)
        {
            SoundClip clip = bank[name];
            Assert.True(clip.Samples.Length > 0, name);
            // Widened to int first, because Math.Abs throws on the short -32768.
            int peak = clip.Samples.Max(s => Math.Abs((int)s));
            // The lower bound rejects a clip that is nearly silent, the upper one a peak close to
            // the 16-bit limit of 32767.
            Assert.InRange(peak, 1000, 32000);
            if (name != SoundBank.MUSIC)
            {
                Assert.True(clip.Seconds < 1f, $"{name} lasts {clip.Seconds} s");
            }
        }
        // The loop joins without a click: it starts and ends near silence.
        short[] music = bank[SoundBank.MUSIC].Samples;
        Assert.InRange(Math.Abs((int)music[0]), 0, 200);
        Assert.InRange(Math.Abs((int)music[^1]), 0, 400);
    }
}
