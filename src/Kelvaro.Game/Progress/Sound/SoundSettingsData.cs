using System.Globalization;

namespace Kelvaro;

/// <summary>
/// The player's sound setting. It keeps two flags, music and effects, but the game uses it as one master
/// switch: the switch sets the listener's volume, and so every sound's, to full or to silence, and the
/// same value is stored under both keys. Read from the preferences on the first query of a run; from then
/// on the flags in memory hold, and each change is written at once.
/// </summary>
public static class SoundSettingsData
{
    /// <summary>Preference key of the music flag (int, default 1; on only at exactly 1).</summary>
    public const string MUSIC_KEY = "isMusicEnabled";

    /// <summary>Preference key of the effects flag (int, default 1; on only at exactly 1).</summary>
    public const string EFFECTS_KEY = "isEffectsEnabled";

    /// <summary>The master switch.</summary>
    public static bool isMusicEnabled = true;

    /// <summary>The second flag; only the two queries nobody calls read it.</summary>
    public static bool isEffectsEnabled = true;

    /// <summary>The preferences have been read in this run.</summary>
    public static bool isLoaded;

    /// <summary>The master switch, read from the preferences the first time.</summary>
    public static bool IsMusicEnabled
    {
        get
        {
            Load();
            return isMusicEnabled;
        }
    }

    /// <summary>The effects flag, read from the preferences the first time.</summary>
    public static bool IsSoundEnabled
    {
        get
        {
            Load();
            return isEffectsEnabled;
        }
    }

    /// <summary>
    /// Once a run: reads both flags and applies the music flag to the listener. A flag is on only at exactly 1:
    /// another number (2) reads as off, a key holding no whole number as the default, on; either with a debug line.
    /// </summary>
    public static void Load()
    {
        if (isLoaded)
        {
            return;
        }
        isLoaded = true;
        isMusicEnabled = ReadSwitch(MUSIC_KEY);
        isEffectsEnabled = ReadSwitch(EFFECTS_KEY);
        AudioListener.volume = isMusicEnabled ? 1f : 0f;
    }

    private static bool ReadSwitch(string key)
    {
        var stored = StoredValue.Whole(nameof(SoundSettingsData), key, WholeRange.Any(1));
        if (stored is not (0 or 1))
        {
            Debug.Log($"{nameof(SoundSettingsData)}: \"{key}\" is {stored.ToString(CultureInfo.InvariantCulture)}, neither 0 nor 1; read as off");
        }
        return stored == 1;
    }

    /// <summary>Turns every sound on or off at once and stores the choice under both keys; the stored flags are read first.</summary>
    public static void SetMusicEnabled(bool value)
    {
        Load();
        isMusicEnabled = value;
        AudioListener.volume = value ? 1f : 0f;
        Save((int)AudioListener.volume);
    }

    /// <summary>The same for the effects flag (nothing calls it).</summary>
    public static void SetEffectsEnabled(bool value)
    {
        Load();
        isEffectsEnabled = value;
        AudioListener.volume = value ? 1f : 0f;
        Save((int)AudioListener.volume);
    }

    /// <summary>Writes the value under both keys and flushes the store.</summary>
    public static void Save(int value)
    {
        PlayerPrefs.SetInt(EFFECTS_KEY, value);
        PlayerPrefs.SetInt(MUSIC_KEY, value);
        PlayerPrefs.Save();
    }

    /// <summary>The mixer snapshot the two flags name (nothing calls it).</summary>
    public static string GetAudioMixerSnapshotName()
    {
        Load();
        return (isMusicEnabled, isEffectsEnabled) switch
        {
            (true, true) => "MusicWithEffects",
            (true, false) => "MusicWithNoEffects",
            (false, true) => "EffectsWithNoMusic",
            _ => "NoMusicNoEffects",
        };
    }

    /// <summary>A fresh run reads the preferences again.</summary>
    public static void ResetForNewRun()
    {
        isMusicEnabled = true;
        isEffectsEnabled = true;
        isLoaded = false;
    }
}
