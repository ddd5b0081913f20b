/*
 * Sends sounds through a SoundMixer into a RecordingSoundOutput and compares what arrived there.
 * The constructor gets the runtime's mixer and swaps in the recorder, so a test calls Play or
 * PlayLoop and then reads heard.
 */
namespace Kiln.Tests.Audio;

/// <summary>The mixer between the game and an output: volume, mute and the music loop, heard through a recording output.</summary>
public class SoundMixerTests : EngineTest
{
    private static readonly SoundClip blip = new("blip", [0, 1000, -1000, 0], 22050);
    private static readonly SoundClip tune = new("tune", [0, 500, -500, 0], 22050);

    private readonly RecordingSoundOutput heard = new();
    private readonly SoundMixer mixer;

    public SoundMixerTests()
    {
        mixer = SoundMixer.Of(Runtime);
        mixer.Output = heard;
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(2f, 0.5f, 0.5f)]
    [InlineData(-1f, 1f, 0f)]
    public void AnEffectReachesTheOutputAtItsGainTimesTheVolumeHeldToTheRange(float volume, float gain, float expected)
    {
        // Volume is held to 0..1 before the product: 2 counts as 1, so a gain of 0.5 arrives as
        // 0.5, and -1 counts as 0, which sends nothing.
        mixer.Volume = volume;
        mixer.Play(blip, gain);
        if (expected == 0f)
        {
            Assert.Empty(heard.Played);
            return;
        }
        Assert.Equal(new PlayedSound("blip", expected, false), Assert.Single(heard.Played));
    }

    [Fact]
    public void MuteSilencesEffectsAndTheLoopAndUnmutingBringsTheLoopBackWhereItWas()
    {
        mixer.PlayLoop(tune, 0.4f);
        mixer.Muted = true;
        mixer.Play(blip);
        Assert.Equal(0f, heard.LoopingVolume);
        Assert.DoesNotContain("blip", heard.Names);

        mixer.Volume = 0.5f;
        mixer.Muted = false;
        Assert.Equal("tune", heard.Looping);
        // The loop's own 0.4 times the volume of 0.5 set while muted.
        Assert.Equal(0.2f, heard.LoopingVolume, 4);
        // One looped entry means that unmuting raised the volume and did not start the loop again.
        Assert.Single(heard.Played, p => p.Looped);
    }

    [Fact]
    public void TheSameMusicAskedAgainGoesOnAndANewOutputTakesTheLoopOver()
    {
        mixer.PlayLoop(tune, 0.4f);
        // Music is matched by name: this clip has other samples, yet it does not restart the loop.
        mixer.PlayLoop(new SoundClip("tune", [0, 1], 22050), 0.4f);
        Assert.Single(heard.Played);

        var next = new RecordingSoundOutput();
        mixer.Output = next;
        Assert.Null(heard.Looping);
        Assert.Equal("tune", next.Looping);
        mixer.StopLoop();
        Assert.Null(next.Looping);
        Assert.Null(mixer.Music);
    }

    [Fact]
    public void AClipBecomesLittleEndianSixteenBitBytes()
    {
        // 1000 is 0x03e8, stored as e8 03; -1000 is 0xfc18 in two's complement, stored as 18 fc.
        Assert.Equal(new byte[] { 0, 0, 0xe8, 0x03, 0x18, 0xfc, 0, 0 }, blip.ToBytes());
        Assert.Throws<ArgumentOutOfRangeException>(() => new SoundClip("low", [0], 100));
    }
}
