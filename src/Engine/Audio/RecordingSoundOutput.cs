namespace Kiln.Audio;

/// <summary>An output that plays nothing and writes down what it was asked to play, for tests.</summary>
public sealed class RecordingSoundOutput : ISoundOutput
{
    private readonly List<PlayedSound> played = new();

    /// <summary>Every sound asked for, in order; a loop appears once, when it starts.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>The names of the clips played once, in order.</summary>
    public IEnumerable<string> Names => played.Where(p => !p.Looped).Select(p => p.Clip);

    /// <summary>The loop playing now, or null.</summary>
    public string? Looping { get; private set; }

    public float LoopingVolume { get; private set; }

    public void Play(SoundClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        played.Add(new PlayedSound(clip.Name, volume, false));
    }

    public void Loop(SoundClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        played.Add(new PlayedSound(clip.Name, volume, true));
        Looping = clip.Name;
        LoopingVolume = volume;
    }

    public void LoopVolume(float volume) => LoopingVolume = volume;

    public void StopLoop() => Looping = null;

    public void Clear() => played.Clear();

    public void Dispose() => StopLoop();
}
