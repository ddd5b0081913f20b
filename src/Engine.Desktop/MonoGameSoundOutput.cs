using Microsoft.Xna.Framework.Audio;

namespace Kiln.Desktop;

/// <summary>
/// The mixer's sounds played through MonoGame's audio. Each clip becomes a sound effect the first time it plays.
/// A machine with no audio device runs silent: the first sound finds out, says so once in the log, and from then
/// on nothing is tried again.
/// </summary>
public sealed class MonoGameSoundOutput : ISoundOutput
{
    public const string NO_DEVICE = "No audio device: the game runs silent.";

    private readonly Logger log;
    private readonly Dictionary<SoundClip, SoundEffect> effects = new();
    private SoundEffectInstance? loop;
    private bool silent;

    public MonoGameSoundOutput(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>True once the output found no device to play on.</summary>
    public bool IsSilent => silent;

    public void Play(SoundClip clip, float volume)
    {
        if (EffectOf(clip) is { } effect)
        {
            Try(() => effect.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f));
        }
    }

    public void Loop(SoundClip clip, float volume)
    {
        StopLoop();
        if (EffectOf(clip) is not { } effect)
        {
            return;
        }
        Try(() =>
        {
            loop = effect.CreateInstance();
            loop.IsLooped = true;
            loop.Volume = Math.Clamp(volume, 0f, 1f);
            loop.Play();
        });
    }

    public void LoopVolume(float volume)
    {
        if (loop is { } l)
        {
            Try(() => l.Volume = Math.Clamp(volume, 0f, 1f));
        }
    }

    public void StopLoop()
    {
        if (loop is { } l)
        {
            loop = null;
            Try(() =>
            {
                l.Stop();
                l.Dispose();
            });
        }
    }

    public void Dispose()
    {
        StopLoop();
        foreach (SoundEffect e in effects.Values)
        {
            e.Dispose();
        }
        effects.Clear();
    }

    private SoundEffect? EffectOf(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (silent)
        {
            return null;
        }
        if (effects.TryGetValue(clip, out SoundEffect? made))
        {
            return made;
        }
        SoundEffect? effect = null;
        Try(() => effect = new SoundEffect(clip.ToBytes(), clip.SampleRate, AudioChannels.Mono));
        if (effect is not null)
        {
            effects[clip] = effect;
        }
        return effect;
    }

    // The audio library reports a missing device in more than one way, depending on where it finds out.
    private void Try(Action act)
    {
        if (silent)
        {
            return;
        }
        try
        {
            act();
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException or TypeInitializationException or InvalidOperationException)
        {
            if (e is InstancePlayLimitException)
            {
                // Too many sounds at once: this one is dropped, the next plays.
                return;
            }
            silent = true;
            log.Info(NO_DEVICE);
        }
    }
}
