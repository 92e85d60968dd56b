/*
 * Plays the in-battle spell panel as a player would: Give fills the inventory and refreshes the
 * panel, Press taps a card, and a few frames later the tests read the card, the attached spell,
 * the team, the remaining count and the sounds. Panel, Card and Count go through
 * HudInventory.instance, so they work only once a battle has started. Inventory, item data and
 * spell templates are static state that the tests set up for themselves. The number of sounds
 * heard is taken just before a press, so that SoundsSince returns only what the press caused.
 */
namespace Kelvaro.Tests.Battle;

public class HudInventoryTests
{
    /// <summary>
    /// SoundsSince drops every other group, so an empty or exact result speaks for these two sounds
    /// alone and the noise of the battle cannot disturb it.
    /// </summary>
    private static readonly string[] PanelSounds = { "Error", "SpellActivate" };

    /// <summary>
    /// Looked up at each use, never kept, so it belongs to the battle now running.
    /// </summary>
    private static HudInventory Panel => HudInventory.instance!;

    private static InventoryCard Card(ShopData.Item item) => Panel.itemToButtons[item].GetComponent<InventoryCard>()!;

    /// <summary>
    /// The true argument includes inactive objects, so the count can be read even while the card is
    /// hidden.
    /// </summary>
    private static string Count(ShopData.Item item) => Panel.itemToButtons[item].GetComponentInChildren<Text>(true)!.text;

    /// <summary>Puts items in the player's inventory and lets the panel show them, as the shop does on closing; a frame passes.</summary>
    private static void Give(BattleFixture battle, ShopData.Item item, int count)
    {
        ShopData.GiveItem(item, count);
        Panel.UpdateInventory();
        battle.RunFrames(1);
    }

    /// <summary>Taps the item's card as the player does; false when the card is hidden.</summary>
    private static bool Press(ShopData.Item item) => UiDriver.Press("InventoryHud/Cards/" + item);

    /// <summary>The panel's sounds heard since the count: group, priority and mixer group.</summary>
    private static List<(string Group, int Priority, string? Mixer)> SoundsSince(int heard) =>
        UnitWorld.Sounds().Skip(heard).Where(sound => PanelSounds.Contains(sound.Group)).Select(sound => (sound.Group, sound.Priority, sound.Mixer)).ToList();

    [Fact]
    public void The_panel_makes_a_card_per_item_before_its_shop_button_and_shows_only_the_spells_the_player_owns()
    {
        using var battle = FieldBattle.Start();
        var cards = Panel.inventoryPrefab!.transform.parent!;

        // Enum.GetValues sorts by value, so the comparison of names below fixes the order of the
        // cards as well as their number.
        var items = Enum.GetValues<ShopData.Item>();
        Assert.Equal(items.Length, Panel.itemToButtons.Count);
        // The hidden template first, then the cards in the items' order, and the shop button last.
        Assert.Equal(new[] { "Card" }.Concat(items.Select(item => item.ToString())).Append("ShopButton"), Enumerable.Range(0, cards.childCount).Select(index => cards.GetChild(index).gameObject.name));
        Assert.False(Panel.inventoryPrefab.activeSelf);
        Assert.All(items, item => Assert.False(Panel.itemToButtons[item].activeSelf, item + " shown with none owned"));

        Give(battle, ShopData.Item.SPAWN_VILOMERA, 3);
        Give(battle, ShopData.Item.BASIC_LOOT_BOX, 2);
        Assert.True(Panel.itemToButtons[ShopData.Item.SPAWN_VILOMERA].activeSelf);
        Assert.Equal("3", Count(ShopData.Item.SPAWN_VILOMERA));
        // The chest is no in-battle spell, so its card stays hidden whatever the count.
        Assert.False(Panel.itemToButtons[ShopData.Item.BASIC_LOOT_BOX].activeSelf);

        Assert.True(UiDriver.Press("InventoryHud/Toggle"));
        Assert.True(Panel.animator!.GetBool("IsVisible"));
        // Hiding from code must also switch the toggle off; were it left on, the next tap would
        // turn it off instead of opening the panel.
        Panel.HideInventory();
        Assert.False(Panel.toggle!.isOn);
        Assert.False(Panel.animator.GetBool("IsVisible"));
    }

    [Theory]
    [InlineData(ShopData.Item.MINER_GOLD_RUSH)]
    [InlineData(ShopData.Item.ZAZEDAZAVO_RAGE)]
    [InlineData(ShopData.Item.ZAZARODU_RAIN)]
    [InlineData(ShopData.Item.RIDIZOZA_MADNESS)]
    [InlineData(ShopData.Item.SPAWN_VILOMERA)]
    [InlineData(ShopData.Item.STATUE_TURRET)]
    [InlineData(ShopData.Item.GOLDEN_RIDIZOZA)]
    [InlineData(ShopData.Item.THE_ELITE)]
    [InlineData(ShopData.Item.THE_ANCIENT_GIANT)]
    public void A_spell_cast_from_its_card_acts_for_the_players_team_shows_its_cooldown_and_expires(ShopData.Item item)
    {
        using var battle = FieldBattle.Start();
        var team = battle.Game.friendlyTeam!;
        // The factor spells need a unit of their kind on the field.
        var miner = item == ShopData.Item.MINER_GOLD_RUSH ? (Miner)FieldBattle.Build(team, Unit.Type.MINER)[0] : null;
        // Taken before the cast, as the gold rush is proved by the bag growing beyond this size.
        var normalBag = miner ? miner.BagCapacity() : 0;
        var spear = item == ShopData.Item.RIDIZOZA_MADNESS ? FieldBattle.Build(team, Unit.Type.RIDIZOZA)[0] : null;
        if (item == ShopData.Item.ZAZEDAZAVO_RAGE)
        {
            FieldBattle.Build(team, Unit.Type.ZAZEDAZAVO);
        }
        var statue = team.statue!;
        // Leaves room for healing, so that the turret spell's refill to full health can be seen.
        statue.health = statue.maxHealth - 500f;
        // Two, so the card stays shown and follows the cooldown.
        Give(battle, item, 2);
        var heard = UnitWorld.Sounds().Count;

        Assert.True(Press(item));
        battle.RunFrames(2);

        var card = Card(item);
        var spell = card.GetAttachedSpell()!;
        // Passes the object itself, using its conversion to bool, which is true only while the
        // spell is alive.
        Assert.True(spell, "no spell attached to the card");
        Assert.Equal(item, spell.item);
        Assert.Same(spell, team.GetSpell(item));
        Assert.False(battle.Game.enemyTeam!.IsSpellActive(item));
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(item));
        Assert.Equal("1", Count(item));
        Assert.Contains(("SpellActivate", 1, "UI"), SoundsSince(heard));
        // Two frames into the cooldown the fill has barely left 1, from where it runs down to 0.
        Assert.InRange(card.cooldownImage!.fillAmount, 0.9f, 1f);
        Assert.True(card.animator!.GetBool("IsActivated"));
        Assert.True(card.activated!.activeSelf);

        // Effects peculiar to one item. Items without a case rest on the common checks and on the
        // summons compared below.
        switch (item)
        {
            case ShopData.Item.MINER_GOLD_RUSH:
                Assert.True(miner!.BagCapacity() > normalBag, "the miners carry more");
                break;
            case ShopData.Item.RIDIZOZA_MADNESS:
                Assert.True(((RidizozaAi)spear!.ai!).canThrowASpear, "the spear units may throw");
                break;
            case ShopData.Item.ZAZARODU_RAIN:
                // Arrows need time to appear. This uses up 30% of the cooldown, which the range in
                // the halfway check has to allow for.
                battle.RunSeconds(spell.Cooldown * 0.3f);
                Assert.Contains(EngineObject.FindObjectsOfType<Arrow>(), arrow => arrow.team == team && arrow.gameObject.name.StartsWith("VolleyArrow", StringComparison.Ordinal));
                break;
            case ShopData.Item.STATUE_TURRET:
                Assert.Equal(statue.maxHealth, statue.health);
                Assert.True(statue.towerPowerAnimator!.gameObject.activeSelf);
                break;
        }
        foreach (var kind in spell.Summons.Distinct())
        {
            // The count is exact, so a kind summoned twice must be there twice and the team may
            // hold no other unit of it. A spell without summons skips the loop.
            Assert.Equal(spell.Summons.Count(summoned => summoned == kind), team.NumberOfUnitsOfType(kind));
        }

        battle.RunSeconds(spell.Cooldown / 2f);
        // About 0.5 is left for most items, but about 0.2 for ZAZARODU_RAIN, which has already
        // waited 0.3 of its cooldown (1 - 0.3 - 0.5).
        Assert.InRange(card.cooldownImage.fillAmount, 0.1f, 0.6f);
        Assert.Equal(spell.GetCooldownRatioRemaining(), card.cooldownImage.fillAmount, 2);

        // The second half plus 0.2 s carries each item past its end, whatever the frames rounded
        // off.
        battle.RunSeconds(spell.Cooldown / 2f + 0.2f);
        // The variable still holds its reference, so this too relies on the conversion to bool,
        // which turns false once the spell is destroyed.
        Assert.False(spell);
        Assert.False(team.IsSpellActive(item));
        Assert.Null(card.GetAttachedSpell());
        Assert.True(card.CanCast());
        Assert.False(card.animator.GetBool("IsActivated"));
        Assert.True(card.cooldownImage.fillAmount < 0.01f, "the fill ran down to " + card.cooldownImage.fillAmount);
        FieldBattle.AssertNoErrors();
    }

    [Theory]
    // The gold rush needs a miner on the field, and the team has none.
    [InlineData(ShopData.Item.MINER_GOLD_RUSH, false)]
    // Any spell may be cast, but the battle holds no template to make it from.
    [InlineData(ShopData.Item.SPAWN_VILOMERA, true)]
    public void A_spell_that_cannot_be_cast_is_refused_with_an_error_and_nothing_is_spent(ShopData.Item item, bool withoutTemplates)
    {
        using var battle = FieldBattle.Start();
        if (withoutTemplates)
        {
            // Emptied after the battle has started and its cards exist, so it is the cast that
            // finds no template.
            AssetCache.spells = Array.Empty<Spell>();
        }
        Give(battle, item, 2);
        var heard = UnitWorld.Sounds().Count;

        Assert.True(Press(item));
        battle.RunFrames(2);

        // One Error and no SpellActivate. Priority 128 on the DEFAULT mixer marks a failed cast; a
        // press on a card with none owned gives the same group with priority 1 on UI.
        Assert.Equal(new[] { ("Error", 128, (string?)"DEFAULT") }, SoundsSince(heard));
        Assert.Equal(2, ShopData.GetNumberOfItemInInventory(item));
        Assert.Equal("2", Count(item));
        Assert.False(battle.Game.friendlyTeam!.IsSpellActive(item));
        Assert.Null(Card(item).GetAttachedSpell());
        Assert.Equal(0, battle.Game.friendlyTeam.NumberOfUnitsOfType(Unit.Type.VILOMERA));
    }

    [Fact]
    public void A_card_shown_at_none_reads_0_and_its_press_blinks_the_shop_button()
    {
        // Set in arrange, before the battle starts, because the card must already be visible
        // without any call to UpdateInventory.
        using var battle = FieldBattle.Start(arrange: () => ShopData.GetItemData(ShopData.Item.SPAWN_VILOMERA)!.showEvenIfHaveNone = true);
        Assert.True(Panel.itemToButtons[ShopData.Item.SPAWN_VILOMERA].activeSelf);
        Assert.Equal("0", Count(ShopData.Item.SPAWN_VILOMERA));
        var heard = UnitWorld.Sounds().Count;

        Assert.True(Press(ShopData.Item.SPAWN_VILOMERA));
        battle.RunFrames(2);

        // With none owned the press never gets as far as a cast: it sounds this error and points
        // to the shop instead.
        Assert.Equal(new[] { ("Error", 1, (string?)"UI") }, SoundsSince(heard));
        Assert.Equal(1, Panel.shopButtonAnimator!.TriggerCount("Blink"));
        Assert.Equal(0, battle.Game.friendlyTeam!.NumberOfUnitsOfType(Unit.Type.VILOMERA));

        // The shop button beside the cards opens the shop over the battle.
        Assert.True(UiDriver.Press("InventoryHud/Cards/ShopButton"));
        // The press stops time at once, while the shop itself is looked for only after a few
        // frames, which still run at time scale 0.
        Assert.Equal(0f, Time.timeScale);
        battle.RunFrames(3);
        Assert.True(Shop.instance);
    }

    [Fact]
    public void A_card_cooling_down_ignores_presses_and_casts_again_once_its_fill_is_empty()
    {
        using var battle = FieldBattle.Start();
        const ShopData.Item item = ShopData.Item.SPAWN_VILOMERA;
        var team = battle.Game.friendlyTeam!;
        Give(battle, item, 2);
        Assert.True(Press(item));
        battle.RunFrames(2);
        var first = Card(item).GetAttachedSpell()!;
        Assert.Equal("1", Count(item));

        battle.RunSeconds(first.Cooldown / 2f);
        var heard = UnitWorld.Sounds().Count;
        Assert.True(Press(item));
        battle.RunFrames(2);
        // Not even an Error sounds: a press during the cooldown is ignored, not refused.
        Assert.Empty(SoundsSince(heard));
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(item));
        // The same spell object is still attached, so the press neither replaced nor restarted it.
        Assert.Same(first, Card(item).GetAttachedSpell());

        battle.RunSeconds(first.Cooldown / 2f + 0.2f);
        Assert.Equal(0f, Card(item).cooldownImage!.fillAmount, 2);
        Assert.True(Press(item));
        battle.RunFrames(2);
        Assert.Equal(0, ShopData.GetNumberOfItemInInventory(item));
        // One unit from each of the two casts; the ignored press in between added none.
        Assert.Equal(2, team.NumberOfUnitsOfType(Unit.Type.VILOMERA));
        // The last one is spent, so the card hides itself without another call from the test.
        Assert.False(Panel.itemToButtons[item].activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_battle_is_decided_card_presses_do_nothing(bool won)
    {
        using var battle = FieldBattle.Start();
        Give(battle, ShopData.Item.SPAWN_VILOMERA, 1);
        Give(battle, ShopData.Item.MINER_GOLD_RUSH, 1);
        if (won)
        {
            battle.Game.Win();
        }
        else
        {
            battle.Game.Lose();
        }
        var heard = UnitWorld.Sounds().Count;

        Assert.True(Press(ShopData.Item.SPAWN_VILOMERA));
        // No miner is on the field, so in a running battle this press would sound an Error.
        // Silence shows that the end of the battle is tested before whether the spell can be cast.
        Assert.True(Press(ShopData.Item.MINER_GOLD_RUSH));
        battle.RunFrames(2);

        Assert.Empty(SoundsSince(heard));
        Assert.Equal(1, ShopData.GetNumberOfItemInInventory(ShopData.Item.SPAWN_VILOMERA));
        Assert.False(battle.Game.friendlyTeam!.IsSpellActive(ShopData.Item.SPAWN_VILOMERA));
    }
}
