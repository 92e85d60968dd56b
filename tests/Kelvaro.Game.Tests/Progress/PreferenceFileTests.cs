using System.Text;
using System.Text.Json.Nodes;

namespace Kelvaro.Tests.Progress;

/// <summary>
/// The player's prefs.json as a host finds it on the disk: a file an editor touched, or one of whose entries
/// went bad, still gives back every other record, and a data folder that cannot be entered is not taken for a
/// first start.
/// </summary>
public class PreferenceFileTests
{
    /// <summary>Plays a few stores' changes into a folder's prefs.json: a campaign at level 5, 70 gems, 6 hero cards, an achievement, music off.</summary>
    private static string PlayerFolder()
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        CampaignData.Load();
        CampaignData.level = 5;
        CampaignData.Save();
        CampaignData.HeroCard = 6;
        CampaignData.SavegData();
        ShopData.Load();
        ShopData.GiveGems(70);
        AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);
        SoundSettingsData.SetMusicEnabled(false);
        return data;
    }

    /// <summary>What a fresh host reads back of the records <see cref="PlayerFolder"/> played.</summary>
    private static (int level, int gems, int heroCards, bool unlocked, bool music) ReadBack()
    {
        CampaignData.Load();
        ShopData.Load();
        return (CampaignData.level, ShopData.gems, CampaignData.HeroCard, AchievementsData.IsUnlocked(AchievementsData.AchievementType.SWORD_JUMP),
            SoundSettingsData.IsMusicEnabled);
    }

    private static readonly (int, int, int, bool, bool) Played = (5, 70, 6, true, false);

    [Theory]
    [InlineData("a byte-order mark")]
    [InlineData("an entry of the wrong type")]
    [InlineData("an entry of no type")]
    [InlineData("a stray entry that is no entry")]
    public void A_prefs_file_an_editor_touched_or_with_one_bad_entry_keeps_every_other_record(string touch)
    {
        var data = PlayerFolder();
        var path = Path.Combine(data, PlayerPrefs.FileName);
        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        switch (touch)
        {
            case "an entry of the wrong type":
                file[SoundSettingsData.EFFECTS_KEY]!["value"] = "0";
                break;
            case "an entry of no type":
                file[SoundSettingsData.EFFECTS_KEY]!["type"] = "long";
                break;
            case "a stray entry that is no entry":
                file["hasSeenTheTutorial"] = 1;
                break;
        }
        var bytes = Encoding.UTF8.GetBytes(file.ToJsonString());
        File.WriteAllBytes(path, touch == "a byte-order mark" ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes);

        BattleFixture.CreateHost(dataDirectory: data);

        Assert.Equal(Played, ReadBack());
        // A bad entry is one warning, after the file as it was is copied aside; a byte-order mark is nothing to say.
        var copies = Directory.GetFiles(data, PlayerPrefs.FileName + ".corrupt-*");
        Assert.Equal(touch == "a byte-order mark" ? 0 : 1, Debug.Entries.Count(entry => entry.Level == LogLevel.Warning));
        Assert.Equal(touch == "a byte-order mark" ? 0 : 1, copies.Length);
        Assert.All(copies, copy => Assert.Equal(bytes, File.ReadAllBytes(copy)));

        // The next save keeps every record, and the next host reads them with nothing more to say.
        ShopData.GiveGems(1);
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal((5, 71, 6, true, false), ReadBack());
        Assert.DoesNotContain(Debug.Entries, entry => entry.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Bytes that are not UTF-8 (FF FE) inside one entry's key or text are that entry's damage alone: every
    /// command runs on the others with one warning, and what it saves keeps them. A battle of a level the slot
    /// is not at, which reads the file again to keep the slot's record as it was, reads it as the store does.
    /// </summary>
    [Theory]
    [InlineData("progress", "bad key")]
    [InlineData("progress", "bad text")]
    [InlineData("scene MainMenu --frames 5", "bad key")]
    [InlineData("scene MainMenu --frames 5", "bad text")]
    [InlineData("battle --max-frames 5", "bad key")]
    [InlineData("battle --max-frames 5", "bad text")]
    [InlineData("menu", "bad key")]
    [InlineData("menu", "bad text")]
    [InlineData("battle --level Level3 --max-frames 5", "bad key")]
    [InlineData("battle --level Level3 --max-frames 5", "bad text")]
    [InlineData("battle --level Level3 --max-frames 5", "a byte-order mark")]
    [InlineData("battle --level Level3 --max-frames 5", "a key given twice")]
    public void A_prefs_file_with_bytes_that_are_not_text_in_one_entry_is_one_warning_on_every_command(string command, string touch)
    {
        var data = PlayerFolder();
        SkinData.Load();
        SkinData.Save();
        var path = Path.Combine(data, PlayerPrefs.FileName);
        var bytes = File.ReadAllBytes(path);
        var key = bytes.AsSpan().IndexOf("\"skinData\""u8) + 1;
        var at = touch switch
        {
            "bad key" => key,
            "bad text" => key + bytes.AsSpan(key).IndexOf("\"value\": \""u8) + "\"value\": \"".Length,
            _ => 1,
        };
        // The first of a key given twice is the one the store reads past.
        byte[] inserted = touch switch
        {
            "a byte-order mark" => [],
            "a key given twice" => [.. Encoding.UTF8.GetBytes($"\"{SoundSettingsData.MUSIC_KEY}\": {{ \"type\": \"int\", \"value\": 1 }},")],
            _ => [0xFF, 0xFE],
        };
        bytes = [.. touch == "a byte-order mark" ? [0xEF, 0xBB, 0xBF] : Array.Empty<byte>(), .. bytes[..at], .. inserted, .. bytes[at..]];
        File.WriteAllBytes(path, bytes);

        var (code, output, error) = Host.BattleCommandTests.RunHost([.. command.Split(' '), "--data", data]);

        Assert.Equal(0, code);
        var warnings = (output + error).Split('\n').Where(line => line.Contains("warning", StringComparison.Ordinal)).ToList();
        var copies = Directory.GetFiles(data, PlayerPrefs.FileName + ".corrupt-*");
        if (touch.StartsWith("bad ", StringComparison.Ordinal))
        {
            Assert.Contains(touch == "bad key" ? "\"\\xFF\\xFEskinData\": a key that is not UTF-8 text" : "\"skinData\": a text that is not UTF-8", Assert.Single(warnings));
            // The file as it was is copied aside before a save leaves the entry out; progress only reads.
            Assert.Equal(command == "progress" ? [] : [bytes], copies.Select(File.ReadAllBytes));
        }
        else
        {
            Assert.Empty(warnings);
            Assert.Empty(copies);
        }
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(Played, ReadBack());
    }

    [Fact]
    public void A_data_folder_that_cannot_be_entered_is_a_warning_and_nothing_is_saved_into_it()
    {
        var data = PlayerFolder();
        var before = File.ReadAllText(Path.Combine(data, PlayerPrefs.FileName));
        var files = new LockedFolderFiles();

        Debug.Clear();
        _ = new EngineHost(BattleFixture.Options(dataDirectory: data, preferenceFiles: files));
        Assert.Contains(Debug.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.Contains("could not read the data folder", StringComparison.Ordinal));

        // The run goes on with defaults, as on a first start, and every save leaves the folder alone.
        Assert.Equal((1, 0, 0, false, true), ReadBack());
        CampaignData.NextLevel();
        ShopData.GiveGems(5);
        Assert.Equal(0, files.Writes);

        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(before, File.ReadAllText(Path.Combine(data, PlayerPrefs.FileName)));
        Assert.Equal(Played, ReadBack());
    }
}
