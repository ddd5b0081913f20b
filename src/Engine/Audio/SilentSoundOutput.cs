namespace Kiln.Audio;

/// <summary>The output of a runtime with no audio device: every sound is dropped.</summary>
public sealed class SilentSoundOutput : ISoundOutput
{
    public void Play(SoundClip clip, float volume)
    {
    }

    public void Loop(SoundClip clip, float volume)
    {
    }

    public void LoopVolume(float volume)
    {
    }

    public void StopLoop()
    {
    }

    public void Dispose()
    {
    }
}
