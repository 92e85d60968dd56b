/*
 * Drives five counters to int.MaxValue through the game's own methods and checks each twice, once
 * in memory and once after a restart on the same data directory.
 */
namespace Kelvaro.Tests.Progress;

/// <summary>A balance or counter one step short of its maximum stops there when it grows, and reads back so.</summary>
public class GrowingCountsTests
{
    /// <summary>
    /// Each label selects a case of the switch, and the last one falls to default, so a mistyped
    /// label would silently test the video count.
    /// </summary>
    [Theory]
    [InlineData("a won battle's gems")]
    [InlineData("items given")]
    [InlineData("a chest banked with stars")]
    [InlineData("a crown won")]
    [InlineData("a video watched")]
    public void A_count_near_its_maximum_stops_at_it_instead_of_wrapping(string growth)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        CampaignData.LoadgData();
        ShopData.Load();
        LootBoxData.Load();
        // A delegate, not a value, so the same reading can be repeated after the restart.
        Func<int> count;
        switch (growth)
        {
            case "a won battle's gems":
                ShopData.gems = int.MaxValue - 1;
                Random.SetNextValues(0.875f);
                // The full 9 is returned though only 1 fits. Plain addition would wrap
                // int.MaxValue - 1 + 9 to -2147483641.
                Assert.Equal(9, ShopData.GenerateGems(0, 0));
                count = () => ShopData.gems;
                break;
            case "items given":
                ShopData.GiveItem(ShopData.Item.THE_ELITE, int.MaxValue - 1);
                ShopData.GiveItem(ShopData.Item.THE_ELITE, 5);
                count = () => ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE);
                break;
            case "a chest banked with stars":
                PlayerPrefs.SetString(LootBoxData.RecordKey, "{\"lootBoxUnlockWithStars\":19,\"lootBoxesToCollect\":" + int.MaxValue + "}");
                PlayerPrefs.Save();
                // The new host makes LootBoxData start from the record just saved; three more
                // stars on its 19 then bank a chest on a full count.
                BattleFixture.CreateHost(dataDirectory: data);
                LootBoxData.AwardStars(3);
                count = LootBoxData.GetNumberOfStarChestsToCollect;
                break;
            case "a crown won":
                TournamentData.Load();
                TournamentData.StartTournament(0);
                (TournamentData.crownsNormal, TournamentData.tier) = (int.MaxValue, 0);
                TournamentData.FinishTournament();
                count = () => TournamentData.crownsNormal;
                break;
            default:
                CampaignData.videonum = int.MaxValue;
                CampaignData.AddVideonum();
                count = () => CampaignData.videonum;
                break;
        }
        Assert.Equal(int.MaxValue, count());

        // The test saves nothing after the growth, so the second check also shows that the growing
        // method stored the capped value.
        BattleFixture.CreateHost(dataDirectory: data);
        CampaignData.LoadgData();
        ShopData.Load();
        TournamentData.Load();
        Assert.Equal(int.MaxValue, count());
    }
}
