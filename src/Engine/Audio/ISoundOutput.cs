namespace Kiln.Audio;

/// <summary>Where the mixer's sounds go: an audio device, nowhere, or a record for tests.</summary>
public interface ISoundOutput : IDisposable
{
    /// <summary>Plays <paramref name="clip"/> once at <paramref name="volume"/> (0 to 1), over whatever plays already.</summary>
    void Play(SoundClip clip, float volume);

    /// <summary>Plays <paramref name="clip"/> over and over in place of the loop that played before.</summary>
    void Loop(SoundClip clip, float volume);

    /// <summary>Changes the volume of the running loop, if there is one.</summary>
    void LoopVolume(float volume);

    void StopLoop();
}
