namespace Kiln.Audio;

/// <summary>One sound a <see cref="RecordingSoundOutput"/> was asked to play, at the volume that reached the output.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, bool Looped);
