using Kiln;

namespace Tavrin;

/// <summary>The keys and ranges of the player's settings in the stored settings, read and written in one place.</summary>
public static class GameSettings
{
    /// <summary>0 to 100; the sound plays at this share of its full volume.</summary>
    public const string SOUND_VOLUME = "sound-volume";
    public const int SOUND_VOLUME_DEFAULT = 100;

    /// <summary>The UI's size in percent of its authored size (text and buttons alike).</summary>
    public const string UI_SCALE = "ui-scale";
    public const int UI_SCALE_DEFAULT = 100;
    public const int UI_SCALE_MIN = 75;
    public const int UI_SCALE_MAX = 150;

    /// <summary>The highest level reached (0 is the first level); every level up to it can be picked.</summary>
    public const string HIGHEST_LEVEL = "highest-level";

    public static int SoundVolume(StoredSettings settings) =>
        Math.Clamp(settings.Read(SOUND_VOLUME, SOUND_VOLUME_DEFAULT), 0, 100);

    public static int UiScale(StoredSettings settings) =>
        Math.Clamp(settings.Read(UI_SCALE, UI_SCALE_DEFAULT), UI_SCALE_MIN, UI_SCALE_MAX);

    public static bool Fullscreen(StoredSettings settings) => settings.Read(WindowSettings.FULLSCREEN, 0) == 1;

    public static bool CameraShake(StoredSettings settings) => settings.Read(Shaker.SHAKE_SETTING, 1) != 0;

    public static int HighestLevel(StoredSettings settings) => Math.Max(0, settings.Read(HIGHEST_LEVEL, 0));

    /// <summary>Raises the highest level reached to <paramref name="level"/>; it is never lowered.</summary>
    public static void Reached(StoredSettings settings, int level)
    {
        if (level > HighestLevel(settings))
        {
            settings.Write(HIGHEST_LEVEL, level);
        }
    }
}
