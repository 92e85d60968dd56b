namespace Kelvaro.Tests.Progress;

/// <summary>A stored record that is no JSON is named in one debug line by each store that reads it.</summary>
public class UnreadableRecordLineTests
{
    public static TheoryData<string, string> Stores => new()
    {
        // the record's key, the store that reads it
        { CampaignData.SlotKey(0), "CampaignData" },
        { CampaignData.globalkey, "wallet" },
        { ShopData.RecordKey, "ShopData" },
        { LootBoxData.RecordKey, "LootBoxData" },
        { AchievementsData.RecordKey, "AchievementsData" },
        { SkinData.RecordKey, "SkinData" },
        { TournamentData.RECORD_KEY, "TournamentData" },
    };

    /// <summary>
    /// The parser's reason quotes the text it stopped at up to its line's end: a bad word that ends a line
    /// brings the line end along, which the line shows as \n.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores))]
    public void A_record_whose_bad_word_ends_its_line_is_one_line(string key, string store)
    {
        BattleFixture.CreateHost();
        PlayerPrefs.SetString(key, "not json\n");
        Debug.Clear();

        switch (store)
        {
            case "CampaignData": CampaignData.Load(); break;
            case "wallet": CampaignData.LoadgData(); break;
            case "ShopData": ShopData.Load(); break;
            case "LootBoxData": LootBoxData.Load(); break;
            case "AchievementsData": AchievementsData.Load(); break;
            case "SkinData": SkinData.Load(); break;
            default: TournamentData.Load(); break;
        }

        var line = Assert.Single(Debug.Entries, entry => entry.Message.Contains("the record " + key + " is unreadable (", StringComparison.Ordinal)).Message;
        Assert.Contains("('not json\\n' is an invalid JSON literal", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }

    [Fact]
    public void The_endless_runs_survivors_record_whose_bad_word_ends_its_line_is_one_line()
    {
        BattleFixture.CreateHost();
        PlayerPrefs.SetString("endlessNights_units", "not json\n");
        Debug.Clear();

        Assert.Empty(EndlessNightsData._units.units);

        var line = Assert.Single(Debug.Entries, entry => entry.Message.StartsWith("Endless nights: could not read a Units: ", StringComparison.Ordinal)).Message;
        Assert.Contains("'not json\\n' is an invalid JSON literal", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
    }
}
