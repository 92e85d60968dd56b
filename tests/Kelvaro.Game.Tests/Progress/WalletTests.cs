namespace Kelvaro.Tests.Progress;

public class WalletTests
{
    // The fixture's clock stands on 14 March 2026, day 73.
    private const int Today = 73;

    /// <summary>A wallet as this game writes it: the record of older versions, then the years of its login and video stamps (the others have none).</summary>
    private static string Written(int logindays, int videoday, int videonum, int videoidx) =>
        Record(logindays, videoday, videonum, videoidx)[..^1] + ",\"loginyear\":2026,\"bonusyear\":0,\"day3year\":0,\"day5year\":0,\"day7year\":0,"
        + "\"day14year\":0,\"daymonthyear\":0,\"everyear\":0,\"videoyear\":2026}";

    /// <summary>A wallet as older versions wrote it, its stamps without their years.</summary>
    private static string Record(int logindays, int videoday, int videonum, int videoidx, int herocard = 0) =>
        "{\"logindays\":" + logindays + ",\"bonusdays\":-1,\"heromode\":1,\"doublecard\":0,\"skillcard\":0,\"lotterycard\":0,\"talentcard\":0,"
        + "\"tournacard\":0,\"herocard\":" + herocard + ",\"day3\":-1,\"day3num\":-1,\"day5\":-1,\"day5num\":-1,\"day7\":-1,\"day7num\":-1,"
        + "\"day14\":-1,\"day14num\":-1,\"daymonth\":-1,\"daymonthnum\":-1,\"everday\":-1,\"evernum\":-1,\"videoday\":" + videoday
        + ",\"videonum\":" + videonum + ",\"videoidx\":" + videoidx + ",\"billtype\":0,\"consumetype\":0,\"amusetype\":0,\"qvfreetype\":-1}";

    [Fact]
    public void A_first_run_saves_the_defaults_stamped_with_today_and_marks_the_first_login()
    {
        BattleFixture.CreateHost();
        CampaignData.Load();

        Assert.Equal(Written(Today, Today, 0, -1), PlayerPrefs.GetString("gdata"));
        Assert.True(QvCallback.IsFirstLogin);
        Assert.True(CampaignData.loadedgdata);
    }

    [Theory]
    // stored logindays, stored videoday, stored videonum, stored videoidx, days moved on (below 0: the clock set back) -> videonum, videoidx, first login
    [InlineData(70, Today, 3, 1, 0, 3, 1, false)]
    [InlineData(70, Today, 3, 1, 1, 0, -1, false)]
    [InlineData(70, Today, 3, 1, -1, 3, 1, false)]
    [InlineData(70, Today, 3, 1, -30, 3, 1, false)]
    [InlineData(-1, Today, 3, 1, 0, 3, 1, true)]
    public void The_video_counters_belong_to_one_day(int login, int videoday, int videonum, int videoidx, int daysLater, int expectedNum, int expectedIdx, bool firstLogin)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        PlayerPrefs.SetString("gdata", Record(login, videoday, videonum, videoidx));
        ((FixedClock)Clock.Current).Advance(TimeSpan.FromDays(daysLater));

        CampaignData.LoadgData();

        Assert.Equal((expectedNum, expectedIdx, firstLogin), (CampaignData.videonum.Value, CampaignData.videoidx.Value, QvCallback.IsFirstLogin));
        // A clock set back leaves the counters with their day.
        Assert.Equal(Written(login < 0 ? Today + daysLater : login, Today + Math.Max(daysLater, 0), expectedNum, expectedIdx), PlayerPrefs.GetString("gdata"));
    }

    [Theory]
    [InlineData("{\"logindays\":")]
    [InlineData("[1,2]")]
    public void A_wallet_that_does_not_parse_is_kept_aside_and_the_run_goes_on(string text)
    {
        BattleFixture.CreateHost();
        PlayerPrefs.SetString("gdata", text);

        CampaignData.Load();
        CampaignData.Load();

        Assert.Equal(text, PlayerPrefs.GetString(CampaignData.UNREADABLE_WALLET_KEY));
        Assert.Equal(Written(Today, Today, 0, -1), PlayerPrefs.GetString("gdata"));
    }

    /// <summary>The wallet as the statics hold it: the record's 37 fields by name.</summary>
    private static Dictionary<string, double> WalletAsRead()
    {
        using var document = System.Text.Json.JsonDocument.Parse(CampaignData.WalletText());
        return document.RootElement.EnumerateObject().ToDictionary(field => field.Name, field => (double)field.Value.GetInt32());
    }

    [Theory]
    // field, the value stored, the value read (the field's default when outside its range), kept aside
    [InlineData("herocard", "-4", 0, false)]
    [InlineData("herocard", "1e400", 0, false)]
    [InlineData("tournacard", "3e9", 0, false)]
    [InlineData("skillcard", "6.0", 6, false)]
    [InlineData("lotterycard", "6e0", 6, false)]
    [InlineData("herocard", "\"6\"", 0, true)]
    [InlineData("bonusdays", "400", -1, false)]
    [InlineData("day3", "0", -1, false)]
    [InlineData("day5", "-7", -1, false)]
    [InlineData("logindays", "999", Today, false)]
    [InlineData("loginyear", "-3", 2026, false)]
    [InlineData("day3num", "-5", -1, false)]
    [InlineData("evernum", "12", 12, false)]
    [InlineData("videonum", "-2", 0, false)]
    [InlineData("videoidx", "9", -1, false)]
    [InlineData("qvfreetype", "-9", -9, false)]
    [InlineData("billtype", "[1]", 0, true)]
    public void A_stored_value_outside_its_range_reads_as_the_default_and_the_rest_of_the_wallet_stands(string field, string stored, int read, bool keptAside)
    {
        var data = BattleFixture.NewDataDirectory();
        var text = RecordChecks.AssertReadsWithOneFieldOtherwise("gdata", Record(70, Today, 3, 1, herocard: 6), field, stored, read, keptAside,
            CampaignData.LoadgData, WalletAsRead, data);

        // The next save writes the wallet as read; a text that could not be read whole is on the disk beside it.
        CampaignData.SavegData();
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(keptAside ? text : "", PlayerPrefs.GetString(CampaignData.UNREADABLE_WALLET_KEY));
    }

    [Theory]
    // unit index, hero cards, cards left, opened
    [InlineData(5, 5, 5, false)]
    [InlineData(5, 6, 0, true)]
    [InlineData(2, 1, 0, true)]
    [InlineData(1, 9, 9, true)]
    public void A_locked_kind_opens_for_its_hero_cards(int index, int cards, int left, bool opened)
    {
        BattleFixture.CreateHost();
        CampaignData.LoadgData();
        CampaignData.HeroCard = cards;

        CampaignData.UnLockHero(index);
        CampaignData.UnLockHero(index);

        Assert.Equal((left, opened), (CampaignData.HeroCard.Value, CampaignData.HeroLockState[index]));
    }

    [Theory]
    [InlineData(20, "", true)]
    [InlineData(19, "", false)]
    [InlineData(0, "hero", true)]
    [InlineData(0, "skill", true)]
    [InlineData(0, "lottery", true)]
    [InlineData(0, "talent", true)]
    [InlineData(0, "points", true)]
    [InlineData(0, "double", false)]
    public void Something_to_spend_before_a_battle(int gems, string held, bool expected)
    {
        BattleFixture.CreateHost();
        ShopData.gems = gems;
        switch (held)
        {
            case "hero": CampaignData.HeroCard = 1; break;
            case "skill": CampaignData.SkillCard = 1; break;
            case "lottery": CampaignData.LotteryCard = 1; break;
            case "talent": CampaignData.TalentCard = 1; break;
            case "points": CampaignData.upgradePoints = 1; break;
            case "double": CampaignData.DoubleCard = 1; break;
        }
        Assert.Equal(expected, CampaignData.HaveResForBattle());
    }
}
