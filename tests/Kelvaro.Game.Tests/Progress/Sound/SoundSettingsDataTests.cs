/*
 * Checks the sound switch across runs by storing entries under the music and effects keys,
 * starting a new host on the same folder, and comparing the flags with the listener's volume. The
 * stored values take effect at the first query, not when the host starts. Setting the music switch
 * writes both keys and moves the volume at once, while the effects flag in memory catches up only
 * in the next run.
 */
namespace Kelvaro.Tests.Progress.Sound;

/// <summary>The one master switch of every sound, as stored and as the listener hears it.</summary>
public class SoundSettingsDataTests
{
    [Theory]
    // the stored entry (type and value) -> on, and whether the store says it was not taken as it stands
    [InlineData("int 1", true, false)]
    [InlineData("int 0", false, false)]
    [InlineData("int 2", false, true)]
    [InlineData("none", true, false)]
    [InlineData("float 0", true, true)]
    [InlineData("string 0", true, true)]
    public void The_first_query_of_a_run_reads_the_stored_switch_and_applies_it_to_the_listener(string stored, bool on, bool logged)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        foreach (var key in new[] { SoundSettingsData.MUSIC_KEY, SoundSettingsData.EFFECTS_KEY })
        {
            // "none" has no second word, so no case matches and both keys stay missing, which
            // reads as on.
            switch (stored.Split(' '))
            {
                case ["int", var value]:
                    PlayerPrefs.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case ["float", var value]:
                    PlayerPrefs.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                    break;
                case ["string", var value]:
                    PlayerPrefs.SetString(key, value);
                    break;
            }
        }
        // The entries must be on disk before the second host starts, since that host plays the run
        // that reads them.
        PlayerPrefs.Save();
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(1f, AudioListener.volume);

        Assert.Equal(on, SoundSettingsData.IsMusicEnabled);
        Assert.Equal(on, SoundSettingsData.IsSoundEnabled);
        Assert.Equal(on ? 1f : 0f, AudioListener.volume);
        // Both keys hold the same entry, so one that is not taken as it stands gives two lines.
        // The int 2 reads as off, a wrong type as on.
        Assert.Equal(logged ? 2 : 0, Debug.Entries.Count(entry => entry.Message.StartsWith("SoundSettingsData: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Switching_off_silences_every_sound_at_once_and_writes_0_under_both_keys_for_the_next_run()
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        var effect = new GameObject("Blast").AddComponent<AudioSource>();
        effect.volume = 0.8f;
        Assert.True(SoundSettingsData.IsMusicEnabled);

        SoundSettingsData.SetMusicEnabled(false);

        // The source keeps its own 0.8; the listener's volume of 0 is what silences it.
        Assert.Equal(0f, effect.effectiveVolume);
        // The fallback of -1 tells a missing key from a stored 0.
        Assert.Equal((0, 0), (PlayerPrefs.GetInt("isMusicEnabled", -1), PlayerPrefs.GetInt("isEffectsEnabled", -1)));
        // The effects flag in memory stays as it was; the next run reads both from the one stored value.
        Assert.True(SoundSettingsData.IsSoundEnabled);
        Assert.Equal("EffectsWithNoMusic", SoundSettingsData.GetAudioMixerSnapshotName());
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal("NoMusicNoEffects", SoundSettingsData.GetAudioMixerSnapshotName());

        SoundSettingsData.SetMusicEnabled(true);
        Assert.Equal((1f, 1, 1), (AudioListener.volume, PlayerPrefs.GetInt("isMusicEnabled", -1), PlayerPrefs.GetInt("isEffectsEnabled", -1)));
    }
}
