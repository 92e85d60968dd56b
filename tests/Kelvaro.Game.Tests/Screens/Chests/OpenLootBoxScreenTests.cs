/*
 * Checks that a box's prizes are granted and saved when it opens, while the cards only show them
 * afterwards. The tests build a box by hand or open one by kind, let the reveal run fully, partly
 * or not at all, and compare two numbers: the gem balance, which is right from the start, and the
 * displayed gems, which catch up as cards appear. However the screen is left, the two must end
 * equal. The last tests cover the buttons on the screen.
 */
using Item = Kelvaro.LootBoxData.LootBoxItem;

namespace Kelvaro.Tests.Screens.Chests;

/// <summary>The chest-opening screen over a running battle, its cards revealed by the opening animation.</summary>
public class OpenLootBoxScreenTests
{
    // The last card is revealed 2.3 s after the box opens.
    private const float AllRevealed = 2.6f;

    /// <summary>
    /// The mark canreward is set by hand, since this prize doesn't come from a box the game filled
    /// itself.
    /// </summary>
    private static Item Gems(int amount) => new() { lootType = Item.LootType.GEM, amount = amount, canreward = true };

    /// <summary>
    /// Buys the skin first, so that the same skin in a box is a duplicate and pays gems instead.
    /// </summary>
    private static Skin OwnedSkin()
    {
        var skin = SkinData.GetSkinFromName(SkinData.GetSkins(Unit.Type.MINER), "minerIce");
        Assert.True(SkinData.Purchase(skin, true));
        return skin;
    }

    /// <summary>
    /// Grants a hand-made box and returns its screen, which exists as soon as the call ends, before
    /// any frame runs. Prizes fill the slots in order, so a prize's position is also its card's,
    /// and there may be no more of them than the box has slots.
    /// </summary>
    private static OpenLootBoxScreen Open(params Item[] prizes)
    {
        LootBoxData.Boxtype = 3;
        var box = new LootBoxData.LootBox();
        for (var i = 0; i < prizes.Length; i++)
        {
            box.items[i] = prizes[i];
        }
        LootBoxData.GrantAndShow(box);
        return EngineObject.FindObjectOfType<OpenLootBoxScreen>()!;
    }

    /// <summary>
    /// Starts a battle for the screen to open over and loads the shop data, so that balances can be
    /// read and changed. The caller disposes the battle.
    /// </summary>
    private static BattleFixture Battle()
    {
        var battle = BattleFixture.Start();
        battle.PressScrollButton();
        battle.RunFrames(1);
        ShopData.Load();
        return battle;
    }

    /// <summary>
    /// Counts the sounds played so far in one group.
    /// </summary>
    private static int Count(string group) => UnitWorld.Sounds().Count(sound => sound.Group == group);

    [Fact]
    public void A_kind_0_box_fills_one_card_and_every_revealed_card_sparkles()
    {
        using var battle = Battle();
        CampaignData.LoadgData();
        // A box of kind 0 is paid with two lottery cards.
        CampaignData.LotteryCard = 2;

        Assert.True(LootBoxData.OpenLootBox(0));
        var screen = EngineObject.FindObjectOfType<OpenLootBoxScreen>()!;
        var cards = screen.GetComponentsInChildren<ChestItemCard>(true);
        var filled = cards.Where(card => card.item != null).ToList();
        battle.RunSeconds(AllRevealed);

        Assert.Single(filled);
        Assert.All(cards, card => Assert.True(card.gameObject.activeSelf));
        // The cards without a prize are still turned on by the animation, but none of their panels
        // may show.
        Assert.All(cards.Except(filled), card => Assert.False(card.gemPanel!.activeSelf || card.skinPanel!.activeSelf || card.skinOrItemPanel!.activeSelf));
        Assert.Equal(1, Count("pop_sparkle"));
        // The expected count depends on the slot that holds the prize: one sound if it is the
        // first card, none otherwise.
        Assert.Equal(filled[0].index == 0 ? 1 : 0, Count("Open_Chest_After_Open"));
        Assert.Equal(1, Count("Open_Chest_key_turn"));
        Assert.Equal("opening2", screen.chestAnimator!.state.GetCurrent(0)!.Animation.Name);
    }

    /// <summary>
    /// The ways the screen can go while prizes are still unshown; Stays is the plain case, in which
    /// the reveal runs to its end.
    /// </summary>
    public enum Leaving
    {
        Stays,
        ClosedBeforeTheReveal,
        ClosedWithinTheOwnedSkinsSecond,
        PausedThenClosed,
        SceneLeft,
    }

    [Theory]
    [InlineData(Leaving.Stays)]
    [InlineData(Leaving.ClosedBeforeTheReveal)]
    [InlineData(Leaving.ClosedWithinTheOwnedSkinsSecond)]
    [InlineData(Leaving.PausedThenClosed)]
    [InlineData(Leaving.SceneLeft)]
    public void Every_prize_is_granted_with_its_box_and_shown_once_however_the_screen_goes(Leaving leaving)
    {
        using var battle = Battle();
        var skin = OwnedSkin();
        var screen = Open(new Item { lootType = Item.LootType.SKIN, amount = 1, skin = skin, canreward = true }, Gems(10), Gems(20), Gems(100));
        var owned = screen.GetComponentsInChildren<ChestItemCard>(true)[0];
        Assert.True(ShopData.TryReadStored(out var stored, out _));
        // The owned skin pays 500, so 500 + 10 + 20 + 100 = 630 is already in the stored file and
        // in memory, while the displayed count is still 0 because no card has been revealed.
        Assert.Equal((630, 630, 0f), (stored, (int)ShopData.gems, ShopData.gemsToDisplay));

        switch (leaving)
        {
            case Leaving.Stays:
                // The extra second is the time an owned skin is shown before its card turns to the
                // gems it pays.
                battle.RunSeconds(AllRevealed + 1f);
                Assert.True(owned.gemPanel!.activeSelf && owned.alreadyOwnedText!.gameObject.activeSelf);
                Assert.Equal("500", owned.gemAmount!.text);
                Assert.Equal(0.7f, owned.skinOrItemPanel!.GetComponent<CanvasGroup>()!.alpha);
                break;
            case Leaving.ClosedBeforeTheReveal:
                screen.Close();
                break;
            case Leaving.ClosedWithinTheOwnedSkinsSecond:
                battle.RunSeconds(1.8f);
                Assert.Equal(10f, ShopData.gemsToDisplay); // the second card is revealed, the owned skin's gems wait
                screen.Close();
                break;
            case Leaving.PausedThenClosed:
                Time.timeScale = 0f;
                battle.RunSeconds(AllRevealed + 2f);
                // The reveal runs on although time is stopped, so the three gem cards have
                // counted: 10 + 20 + 100. The skin's 500 are still missing until the screen
                // closes.
                Assert.Equal(130f, ShopData.gemsToDisplay); // the owned skin's second is scaled time
                screen.Close();
                break;
            case Leaving.SceneLeft:
                // Only just past the first card's reveal, so the scene changes while the owned
                // skin's second is still running.
                battle.RunSeconds(1.5f);
                SceneManager.LoadScene("Sample");
                break;
        }
        battle.RunSeconds(3f);
        // Flying gems raise the displayed count as they land, so the check waits for them. The
        // limit of 300 frames keeps an effect that doesn't end from hanging the test.
        for (var frame = 0; frame < 300 && GemRewardEffect.playing > 0; frame++)
        {
            battle.RunFrames(1);
        }

        Assert.Equal((630, 630), ((int)ShopData.gems, Mathf.RoundToInt(ShopData.gemsToDisplay)));
        // The pattern binds tighter than the comparison, so this reads: the message was logged
        // exactly when leaving is one of these three. They cut off the owned skin's second; in the
        // other two cases it had ended or had not begun.
        Assert.True(Debug.Contains("Just give them the item") == leaving is Leaving.ClosedWithinTheOwnedSkinsSecond or Leaving.PausedThenClosed or Leaving.SceneLeft);
    }

    [Fact]
    public void A_card_revealed_again_grants_nothing_more()
    {
        using var battle = Battle();
        var screen = Open(Gems(10), Gems(20), Gems(100), new Item { lootType = Item.LootType.ITEM, amount = 1, itemType = ShopData.Item.THE_ELITE, canreward = true });
        battle.RunSeconds(AllRevealed);
        var cards = screen.GetComponentsInChildren<ChestItemCard>(true);

        foreach (var card in cards)
        {
            // Turning a card off and on repeats what the animation does to reveal it.
            card.gameObject.SetActive(false);
            card.gameObject.SetActive(true);
        }
        screen.Close();
        battle.RunFrames(2);

        Assert.Equal((130, 130f), ((int)ShopData.gems, ShopData.gemsToDisplay));
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.THE_ELITE));
    }

    [Fact]
    public void A_box_opened_over_an_unrevealed_one_keeps_the_first_ones_prizes_and_shows_them_at_once()
    {
        using var battle = Battle();
        var first = Open(Gems(10), Gems(20), Gems(100), Gems(1000));
        var second = Open(Gems(1), Gems(2), Gems(3), Gems(4));
        // The first box's 10 + 20 + 100 + 1000 count at once, with no frame run, because the
        // second box takes over its cards. The second adds 10 once revealed, which makes 1140.
        Assert.Equal(1130f, ShopData.gemsToDisplay);
        battle.RunSeconds(AllRevealed);

        Assert.Same(first, second);
        Assert.Single(EngineObject.FindObjectsOfType<OpenLootBoxScreen>());
        Assert.Equal((1140, 1140f), ((int)ShopData.gems, ShopData.gemsToDisplay));
        // Showing the screen while it is already open must not create another one.
        OpenLootBoxScreen.Show(false);
        Assert.Single(EngineObject.FindObjectsOfType<OpenLootBoxScreen>());
    }

    [Fact]
    public void A_skin_card_without_its_kinds_template_shows_nothing_and_the_skin_is_kept()
    {
        // Only a host is created here, without a battle, and the template for the miner's skin is
        // not found.
        BattleFixture.CreateHost();
        ShopData.Load();
        var skin = SkinData.GetSkinFromName(SkinData.GetSkins(Unit.Type.MINER), "minerLava");
        var screen = Open(new Item { lootType = Item.LootType.SKIN, amount = 1, skin = skin, canreward = true }, Gems(10), Gems(20), Gems(100));
        EngineHost.Current.RunSeconds(AllRevealed);
        screen.Close();

        Assert.True(Debug.Contains("Couldn't load prefab for: minerLava"));
        Assert.Null(screen.GetComponentsInChildren<ChestItemCard>(true)[0].item);
        Assert.True(SkinData.IsPurchased(skin));
        // The skin was not owned before, so it pays no gems and only 10 + 20 + 100 count.
        Assert.Equal(130, (int)ShopData.gems);
    }

    [Fact]
    public void The_open_next_buttons_show_while_chests_are_held_and_open_the_kind_opened_last()
    {
        using var battle = Battle();
        // Shows the screen without opening a box, so the buttons start from an empty inventory.
        OpenLootBoxScreen.Show(false);
        battle.RunFrames(1);
        var screen = EngineObject.FindObjectOfType<OpenLootBoxScreen>()!;
        Assert.True(OpenLootBoxScreen.IsShowing());
        Assert.False(screen.openNext!.gameObject.activeSelf);
        Assert.Equal("0", screen.inventoryCount!.text);
        Assert.Equal("0", screen.inventoryCountOnMainLootBoxMenu!.text);

        ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, 1);
        CampaignData.LoadgData();
        CampaignData.LotteryCard = 2;
        battle.RunFrames(1);
        Assert.Equal("1", screen.inventoryCount.text);

        // No box was opened yet: the kind is 0, paid with two lottery cards although a chest is held.
        Assert.True(UiDriver.Press("ChestMenu/OpenNext"));
        Assert.Equal(0, (int)CampaignData.LotteryCard);
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
        Assert.NotNull(screen.lootBox);
        Assert.True(screen.openMenu!.activeSelf);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 10)]
    public void Ten_free_chests_come_only_with_the_developer_setting(bool developer, int chests)
    {
        using var battle = Battle();
        Application.isDeveloperMode = developer;
        OpenLootBoxScreen.Show(false);

        // The method is called directly, so the setting is checked in the method and not only by
        // hiding a button.
        EngineObject.FindObjectOfType<OpenLootBoxScreen>()!.BuyLootBoxes();

        Assert.Equal(chests, ShopData.GetNumberOfItemInInventory(ShopData.Item.BASIC_LOOT_BOX));
    }
}
