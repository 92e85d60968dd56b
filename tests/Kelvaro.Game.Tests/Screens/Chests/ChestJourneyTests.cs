/*
 * Plays the chest feature from end to end and checks what the data folder holds afterwards. The
 * first test hands one folder from a battle to the shop scene and then to the host's menu command,
 * so each stage starts from what the stage before it saved, and the stages can't be reordered. The
 * second test quits right after a chest is opened and then starts twice more on the folder. Both
 * copy the prize list from the open screen and compare it with the balance, the inventory and the
 * owned skins.
 */
namespace Kelvaro.Tests.Screens.Chests;

/// <summary>One player's road through the chests, on one data folder: a won battle, the chest tab, the daily chest, the host's menu.</summary>
public class ChestJourneyTests
{
    [Fact]
    public void Stars_from_a_won_battle_bank_a_chest_that_the_tab_collects_and_opens_and_the_daily_chest_is_taken()
    {
        var data = BattleFixture.NewDataDirectory();
        Skin? skin = null;
        using (var battle = BattleFixture.Start(BattleFixture.PlainLevel, () =>
        {
            // The record starts two stars short of a chest, so the win has to cross the limit of
            // 20. The skin is bought and put on here too, because the battle below expects its
            // miner to wear it.
            PlayerPrefs.SetString(LootBoxData.RecordKey, "{\"lootBoxUnlockWithStars\":18,\"lootBoxesToCollect\":0}");
            skin = SkinData.GetSkinFromName(SkinData.GetSkins(Unit.Type.MINER), "minerIce");
            Assert.True(SkinData.Purchase(skin, true) && SkinData.SetSkin(Unit.Type.MINER, skin.name, true));
        }, dataDirectory: data))
        {
            battle.PressScrollButton();
            battle.RunSeconds(1f);
            var miner = battle.Game.friendlyTeam!.units.First(unit => unit.type == Unit.Type.MINER);
            Assert.Same(skin, miner.currentSkin);
            // The weapon picture depends on the skin and on the pickaxe's upgrade level together,
            // so the expected attachment is looked up with the player's current level.
            Assert.Equal(SkinData.GetAttachment(Skin.SkinableUnit.MINER, "minerIce", Unit.SLOT_WEAPON, CampaignData.GetUpgradeLevel(CampaignData.U_MINER_PICKAXE)),
                miner.skeletonAnimation!.skeleton.GetAttachment(Unit.SLOT_WEAPON));

            // Taking the enemy statue's health away wins the battle; the seconds after it give the
            // award popup time to appear.
            battle.Game.enemyStatue!.health = 0f;
            battle.RunSeconds(5f);

            Assert.True(AwardStarsPopup.instance);
            // The popup still holds the 18 stars from before the win, while the record is already
            // settled: 18 + 3 = 21, which is one chest for 20 stars and 1 star left over.
            Assert.Equal(18, AwardStarsPopup.instance!.currentStars);
            Assert.Equal(1, LootBoxData.GetCurrentStars());
            Assert.Equal(1, LootBoxData.GetNumberOfStarChestsToCollect());
        }

        using (var shop = ShopScene.Open(() => Shop.shouldOpenChestsShop = true, data))
        {
            shop.RunFrames(2);
            ShopScene.Press("CollectStarChestsButton");
            shop.RunFrames(1);
            Assert.Equal("1", ShopScene.Find<ChestMenu>("ChestsMenu").lootBoxCount!.text);
            var gemsBefore = (int)ShopData.gems;

            ShopScene.Press("OpenChestButton");
            var screen = EngineObject.FindObjectOfType<OpenLootBoxScreen>()!;
            // The prizes are listed before the reveal runs, to be compared with the saved data
            // once the screen is closed.
            var prizes = screen.lootBox!.items.ToList();
            shop.RunSeconds(5f);

            var cards = screen.GetComponentsInChildren<ChestItemCard>(true);
            Assert.All(cards, card => Assert.True(card.gameObject.activeSelf && !card.canGive));
            screen.Close();
            shop.RunFrames(2);
            var gems = prizes.Sum(prize => prize.lootType == LootBoxData.LootBoxItem.LootType.GEM ? prize.amount : 0);
            // A skin that is already owned pays its cost in gems instead. With gem prizes of 30
            // and the owned skin at 500, the balance grows by 530; taking off the 500 leaves the
            // 30 expected on the left.
            Assert.Equal(gemsBefore + gems, (int)ShopData.gems - prizes.Sum(prize => prize.lootType == LootBoxData.LootBoxItem.LootType.SKIN && prize.skin == skin ? skin!.cost : 0));
            Assert.All(prizes.Where(prize => prize.lootType == LootBoxData.LootBoxItem.LootType.ITEM),
                prize => Assert.Equal(1, ShopData.GetNumberOfItemInInventory(prize.itemType)));
            Assert.All(prizes.Where(prize => prize.lootType == LootBoxData.LootBoxItem.LootType.SKIN), prize => Assert.True(SkinData.IsPurchased(prize.skin)));
            Assert.Equal(0, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));

            // Unlocking takes six hours of the fixed clock, so moving it 6.5 hours is enough. The
            // frame after that lets the panel notice and offer the collect button.
            ShopScene.Press("StartUnlockingButton");
            ((FixedClock)Kelvaro.Engine.Clock.Current).Advance(TimeSpan.FromHours(6.5));
            shop.RunFrames(1);
            ShopScene.Press("CollectDailyChestButton");
            shop.RunFrames(1);
            Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        }

        var (code, output, _) = Host.BattleCommandTests.RunHost("menu", "--data", data, "--press", "CloseBonusLayer", "--press", "Store", "--press", "ChestsButton");
        Assert.Equal(0, code);
        // The output has one section for each press, so the last one is the chest tab as the final
        // press left it.
        var tab = output.Split("press ")[^1];
        // The chest held (the daily one) in the tab's three counts, the stars toward the next, no star chest waiting.
        Assert.Equal(3, tab.Split("  text   1" + Environment.NewLine).Length - 1);
        Assert.Contains("  text   1/20" + Environment.NewLine, tab);
        Assert.Contains("  button OpenChestButton" + Environment.NewLine, tab);
        Assert.DoesNotContain("CollectStarChestsButton", tab);
        Directory.Delete(data, true);
    }

    [Fact]
    public void A_chest_opened_and_left_before_its_cards_show_is_spent_once_and_every_prize_is_kept_once()
    {
        var data = BattleFixture.NewDataDirectory();
        // Creating the host points the preferences at the folder. The shop data must be loaded
        // before the chest is given.
        BattleFixture.CreateHost(dataDirectory: data);
        ShopData.Load();
        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1);

        // The player opens the chest and quits at once: the first card would show 1.4 s after the opening.
        var (code, _, error) = Host.BattleCommandTests.RunHost("menu", "--data", data, "--press", "CloseBonusLayer", "--press", "Store", "--press", "ChestsButton", "--press", "OpenChestButton");
        Assert.True(code == 0, error);
        // The menu command runs inside the test process, so the screen it left open can still be
        // found and read here.
        var screen = EngineObject.FindObjectOfType<OpenLootBoxScreen>()!;
        Assert.All(screen.GetComponentsInChildren<ChestItemCard>(true), card => Assert.False(card.gameObject.activeSelf));
        var prizes = screen.lootBox!.items.ToList();
        // No card has been shown yet, so each prize still carries its mark, although the grant is
        // already saved, as the starts below prove.
        Assert.All(prizes, prize => Assert.True(prize.canreward));

        // Two new starts on the same folder, the first visiting the shop a while: the chest is spent and each prize is there once.
        for (var start = 0; start < 2; start++)
        {
            // The second start catches anything that the first one, by running the shop for three
            // seconds, might have granted or spent again.
            using (var shop = ShopScene.Open(() => Shop.shouldOpenChestsShop = true, data))
            {
                Assert.Equal(0, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
                // There is no term for an owned skin here, unlike in the journey above: nothing
                // was bought on this folder before the chest was opened.
                Assert.Equal(prizes.Sum(prize => prize.lootType == LootBoxData.LootBoxItem.LootType.GEM ? prize.amount : 0), (int)ShopData.gems);
                Assert.All(prizes.Where(prize => prize.lootType == LootBoxData.LootBoxItem.LootType.ITEM),
                    prize => Assert.Equal(1, ShopData.GetNumberOfItemInInventory(prize.itemType)));
                Assert.All(prizes.Where(prize => prize.lootType == LootBoxData.LootBoxItem.LootType.SKIN), prize => Assert.True(SkinData.IsPurchased(prize.skin)));
                shop.RunSeconds(start == 0 ? 3f : 0f);
            }
        }
        BattleFixture.DeleteDataDirectory(data);
    }
}
