using Kiln.Core;

namespace Kiln.Audio;

/// <summary>
/// The sound of one runtime: effects played once and one music loop, scaled by the player's volume and silenced
/// by mute, sent to an output (silent until a host with an audio device sets one).
/// </summary>
public sealed class SoundMixer : IRuntimeSystem, IDisposable
{
    private ISoundOutput output = new SilentSoundOutput();
    private SoundClip? loop;
    private float loopGain;
    private float volume = 1f;
    private bool muted;

    private SoundMixer()
    {
    }

    /// <summary>The mixer of <paramref name="runtime"/>, made on first use.</summary>
    public static SoundMixer Of(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SoundMixer? mixer = runtime.GetSystem<SoundMixer>();
        if (mixer is null)
        {
            mixer = new SoundMixer();
            runtime.AddSystem(mixer);
        }
        return mixer;
    }

    /// <summary>Where the sounds go; setting another moves the running loop over to it.</summary>
    public ISoundOutput Output
    {
        get => output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            output.StopLoop();
            output = value;
            if (loop is not null)
            {
                output.Loop(loop, LoopLevel);
            }
        }
    }

    /// <summary>The player's volume, 0 to 1; values outside are held to the range.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            float v = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
            if (v != volume)
            {
                volume = v;
                output.LoopVolume(LoopLevel);
            }
        }
    }

    public bool Muted
    {
        get => muted;
        set
        {
            if (value != muted)
            {
                muted = value;
                output.LoopVolume(LoopLevel);
            }
        }
    }

    /// <summary>The loop playing now, or null.</summary>
    public SoundClip? Music => loop;

    private float LoopLevel => muted ? 0f : loopGain * volume;

    /// <summary>Plays <paramref name="clip"/> once at <paramref name="gain"/> of the volume; nothing while muted or at volume 0.</summary>
    public void Play(SoundClip clip, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float level = gain * volume;
        if (muted || level <= 0f)
        {
            return;
        }
        output.Play(clip, Math.Min(level, 1f));
    }

    /// <summary>
    /// Starts <paramref name="clip"/> as the music loop at <paramref name="gain"/> of the volume. A clip of the name
    /// playing already goes on where it is, so that a scene loaded again does not start the music over.
    /// </summary>
    public void PlayLoop(SoundClip clip, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (loop is not null && loop.Name == clip.Name)
        {
            return;
        }
        loop = clip;
        loopGain = Math.Clamp(gain, 0f, 1f);
        output.Loop(clip, LoopLevel);
    }

    public void StopLoop()
    {
        loop = null;
        output.StopLoop();
    }

    public void Dispose() => output.Dispose();
}
