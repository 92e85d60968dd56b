/*
 * Checks which skin a kind wears, what a purchase costs, what counts as owned, and how the saved
 * record copes with content it cannot use. Most tests call Host, which swaps in a small invented
 * catalogue, and then ask SkinData, reading its saved record back through PlayerPrefs. Tests that
 * need stored data seed it before the first ask, or start a second host on the same folder to
 * stand for the next run. The later tests work on the game's own skins instead.
 */
namespace Kelvaro.Tests.Progress.Skins;

public class SkinDataTests
{
    /// <summary>
    /// Only the weapon list is filled, so a lookup in another slot of these skins meets an empty
    /// list.
    /// </summary>
    private static Skin MakeSkin(string name, Skin.SkinableUnit unit, int cost, params string[] weapons) =>
        new() { name = name, unit = unit, cost = cost, weaponAttachments = weapons.ToList() };

    // Two free sword skins and priced miner skins, one of whose names holds two price words.
    private static readonly Func<Skin[]> Catalogue = () =>
    [
        MakeSkin("zazedazavoPlain", Skin.SkinableUnit.ZAZEDAZAVO, 0, "a", "b", "c"),
        MakeSkin("zazedazavoOther", Skin.SkinableUnit.ZAZEDAZAVO, 0),
        MakeSkin("minerPlain", Skin.SkinableUnit.MINER, 0),
        MakeSkin("minerLeaf", Skin.SkinableUnit.MINER, 100),
        MakeSkin("minerLeafIce", Skin.SkinableUnit.MINER, 100),
        MakeSkin("minerleaf", Skin.SkinableUnit.MINER, 100),
        MakeSkin("minerPurple", Skin.SkinableUnit.MINER, 3000),
    ];

    /// <summary>
    /// The order matters: the log is cleared before the host starts, so later log checks see this
    /// run only, and the before step needs the new host's PlayerPrefs but must run ahead of any
    /// skin query. Passing the same data folder twice imitates a restart.
    /// </summary>
    private static EngineHost Host(string? data = null, CountingPreferenceFiles? files = null, Action? before = null)
    {
        Debug.Clear();
        var host = new EngineHost(BattleFixture.Options(dataDirectory: data ?? BattleFixture.NewDataDirectory(), preferenceFiles: files));
        before?.Invoke();
        // The catalogue is a function, so each host gets new Skin objects and no test sees
        // another's changes.
        SkinData.UseSkins(Catalogue());
        return host;
    }

    [Fact]
    public void The_first_ask_equips_and_saves_the_kinds_first_free_skin()
    {
        Host();

        Assert.Equal("zazedazavoPlain", SkinData.GetCurrentSkin(Unit.Type.ZAZEDAZAVO).name);
        // Asking is enough to write: the default equip goes into currentSkins, while
        // purchasedSkins stays empty because a free skin is owned without an entry.
        Assert.Equal("{\"currentSkins\":{\"ZAZEDAZAVO\":\"zazedazavoPlain\"},\"purchasedSkins\":{}}", PlayerPrefs.GetString(SkinData.RecordKey));
        // Kinds without skins wear the placeholder and save nothing for it.
        Assert.Same(SkinData.None, SkinData.GetCurrentSkin(Unit.Type.GIANT));
        Assert.DoesNotContain("GIANT", PlayerPrefs.GetString(SkinData.RecordKey));
    }

    [Theory]
    [InlineData("minerLeaf", 99, false, false, 99)]
    [InlineData("minerLeaf", 100, false, true, 0)]
    [InlineData("minerLeafIce", 100, false, true, 0)] // the first price word wins
    [InlineData("minerleaf", 5000, false, false, 5000)] // a lower-case word sets no price
    [InlineData("minerPurple", 0, true, true, 0)] // a free grant needs no gems
    [InlineData("minerPlain", 0, false, true, 0)] // a free skin is owned already
    public void A_purchase_charges_the_names_price_and_does_not_equip(string name, int gems, bool isFree, bool owned, int gemsAfter)
    {
        Host();
        ShopData.Load();
        ShopData.gems = gems;
        // The balance and the displayed amount are separate values, so both start equal and both
        // are checked after the purchase.
        ShopData.gemsToDisplay = gems;

        Assert.Equal(owned, SkinData.Purchase(Unit.Type.MINER, name, isFree));

        Assert.Equal(owned, SkinData.IsPurchased(Unit.Type.MINER, name));
        Assert.Equal(gemsAfter, (int)ShopData.gems);
        Assert.Equal(gemsAfter, ShopData.gemsToDisplay);
        // The free skin comes first in the miner list, so it is still the one worn even after a
        // priced one was bought.
        Assert.Equal("minerPlain", SkinData.GetCurrentSkin(Unit.Type.MINER).name);
        // Bought again, an owned skin costs nothing.
        ShopData.gems = 5000;
        SkinData.Purchase(Unit.Type.MINER, name, false);
        // A row refused above can succeed now. minerLeaf failed with 99 gems, and with 5000 it is
        // charged 100 and leaves 4900. minerleaf has no price, so GetPrice gives null, the
        // expected charge is 0 and the 5000 stay.
        Assert.Equal(owned ? 5000 : 5000 - (SkinData.GetPrice(name) ?? 0), (int)ShopData.gems);
    }

    [Fact]
    public void A_purchase_writes_the_gems_and_the_owned_skin_in_one_flush()
    {
        var files = new CountingPreferenceFiles();
        var data = BattleFixture.NewDataDirectory();
        Host(data, files);
        ShopData.Load();
        ShopData.GiveGems(150);
        SkinData.Load();
        // Counted after both loads and the gift, so that only writes made by the two purchases are
        // measured.
        var writes = files.Writes;

        Assert.True(SkinData.Purchase(Unit.Type.MINER, "minerLeaf", false));
        Assert.True(SkinData.Purchase(Unit.Type.MINER, "minerPurple", true));
        // One write for each purchase. The paid one changes both gems and ownership, so a separate
        // save for each would raise the count to three.
        Assert.Equal(writes + 2, files.Writes);

        // What a crash would leave: a new process on the same folder finds both changes.
        Host(data);
        Assert.True(ShopData.TryReadStored(out var gems, out _));
        // 150 given minus 100 for minerLeaf; the granted minerPurple took nothing.
        Assert.Equal(50, gems);
        Assert.True(SkinData.IsPurchased(Unit.Type.MINER, "minerLeaf"));
        Assert.True(SkinData.IsPurchased(Unit.Type.MINER, "minerPurple"));
    }

    [Fact]
    public void A_name_no_skin_bears_is_owned_and_worn_as_the_placeholder()
    {
        Host();

        // An unknown name passes both the ownership check and SetSkin, and only the lookup of the
        // current skin turns it into the placeholder.
        Assert.True(SkinData.IsPurchased(Unit.Type.ZAZEDAZAVO, "gone"));
        Assert.True(SkinData.SetSkin(Unit.Type.ZAZEDAZAVO, "gone", true));
        Assert.Same(SkinData.None, SkinData.GetCurrentSkin(Unit.Type.ZAZEDAZAVO));
        // A skin that exists, costs gems and is not owned is refused, unlike the unknown name
        // above.
        Assert.False(SkinData.SetSkin(Unit.Type.MINER, "minerLeaf", true));
        Assert.False(SkinData.IsPurchased(null));
    }

    [Theory]
    [InlineData(Skin.SkinableUnit.ZAZEDAZAVO, "zazedazavoPlain", "weapon", 7, "c")] // past the list: its last entry
    [InlineData(Skin.SkinableUnit.ZAZEDAZAVO, "zazedazavoPlain", "weapon", 1, "b")]
    [InlineData(Skin.SkinableUnit.ZAZEDAZAVO, "zazedazavoPlain", "helm", 1, "")] // an empty list
    [InlineData(Skin.SkinableUnit.ZAZEDAZAVO, "zazedazavoPlain", "cape", 1, null)] // none of the five slots
    [InlineData(Skin.SkinableUnit.ZAZEDAZAVO, "gone", "weapon", 1, "")] // the placeholder's empty list
    [InlineData(Skin.SkinableUnit.GIANT, "gone", "weapon", 1, null)] // a kind without skins
    public void An_attachment_is_the_entry_at_the_level(Skin.SkinableUnit unit, string skin, string slot, int level, string? expected)
    {
        Host();
        // The level is a zero-based index held to the end of the list: with a, b, c, level 1 gives
        // b and level 7 gives c. Null and the empty string are different answers here, null for an
        // unknown slot or a kind without skins, empty for a known slot whose list has no entries.
        Assert.Equal(expected, SkinData.GetAttachment(unit, skin, slot, level));
    }

    /// <summary>
    /// The last three rows have no unit kind of their own in this mapping and come back as MINER,
    /// so a MINER result does not prove that the input was the miner.
    /// </summary>
    [Theory]
    [InlineData(Skin.SkinableUnit.MINER, Unit.Type.MINER)]
    [InlineData(Skin.SkinableUnit.ZAZEDAZAVO, Unit.Type.ZAZEDAZAVO)]
    [InlineData(Skin.SkinableUnit.ARCHER, Unit.Type.ARCHER)]
    [InlineData(Skin.SkinableUnit.RIDIZOZA, Unit.Type.RIDIZOZA)]
    [InlineData(Skin.SkinableUnit.RAREVUDA, Unit.Type.RAREVUDA)]
    [InlineData(Skin.SkinableUnit.CASTLE_ARCHER, Unit.Type.MINER)]
    [InlineData(Skin.SkinableUnit.GIANT, Unit.Type.MINER)]
    [InlineData(Skin.SkinableUnit.STATUE, Unit.Type.MINER)]
    public void Skin_kinds_are_saved_under_their_unit_kind(Skin.SkinableUnit unit, Unit.Type expected) =>
        Assert.Equal(expected, Skin.GetTypeFromSkinnableUnit(unit));

    [Fact]
    public void A_saved_record_is_read_by_exact_kind_names()
    {
        var data = BattleFixture.NewDataDirectory();
        Host(data, before: () => PlayerPrefs.SetString(SkinData.RecordKey,
            "{\"currentSkins\":{\"GIANT\":\"giantGold\",\"miner\":\"minerLeaf\",\"ZAZEDAZAVO\":\"zazedazavoOther\"},\"purchasedSkins\":{\"MINER\":[\"minerLeaf\",\"gone\"],\"5\":[\"minerPurple\"]}}"));

        // The stored giantGold is worn as the placeholder, since the catalogue has no skins for
        // that kind, yet its entry stays in the record checked below.
        Assert.Same(SkinData.None, SkinData.GetCurrentSkin(Unit.Type.GIANT));
        Assert.Equal("zazedazavoOther", SkinData.GetCurrentSkin(Unit.Type.ZAZEDAZAVO).name);
        Assert.Equal("minerPlain", SkinData.GetCurrentSkin(Unit.Type.MINER).name); // "miner" is skipped
        Assert.True(SkinData.IsPurchased(Unit.Type.MINER, "minerLeaf"));
        // The numeric key "5" is not taken as a kind, although .NET enum parsing by itself accepts
        // numbers as text.
        Assert.False(SkinData.IsPurchased(Unit.Type.MINER, "minerPurple"));
        Assert.True(Debug.Contains("Load purchasedSkins:{\"MINER\""));
        // This text was saved by the miner's default equip above, which is why MINER stands last
        // in currentSkins. Unknown skin names under valid kinds survive the rewrite, while the
        // keys "miner" and "5" are gone.
        Assert.Equal("{\"currentSkins\":{\"GIANT\":\"giantGold\",\"ZAZEDAZAVO\":\"zazedazavoOther\",\"MINER\":\"minerPlain\"},\"purchasedSkins\":{\"MINER\":[\"minerLeaf\",\"gone\"]}}",
            PlayerPrefs.GetString(SkinData.RecordKey));
    }

    [Theory]
    [InlineData("{\"currentSkins\":")]
    [InlineData("[1, 2]")]
    public void A_record_that_does_not_read_is_kept_aside_before_the_default_equip_overwrites_it(string stored)
    {
        Host(before: () => PlayerPrefs.SetString(SkinData.RecordKey, stored));

        // This ask also saves the default equip over the record, so the unreadable text has to be
        // copied to its own key before that. The second row is valid JSON but an array, and it is
        // treated the same way.
        Assert.Equal("minerPlain", SkinData.GetCurrentSkin(Unit.Type.MINER).name);

        Assert.Equal(stored, PlayerPrefs.GetString(SkinData.UnreadableKey));
        Assert.Equal("{\"currentSkins\":{\"MINER\":\"minerPlain\"},\"purchasedSkins\":{}}", PlayerPrefs.GetString(SkinData.RecordKey));
        Assert.True(Debug.Contains("SkinData: the record skinData is unreadable"));
    }

    /// <summary>
    /// A record in which every member reads; each row below spoils one of them and expects the
    /// others unchanged.
    /// </summary>
    private const string SoundSkinRecord =
        "{\"currentSkins\":{\"MINER\":\"minerIce\",\"ARCHER\":\"archerLeaf\"},\"purchasedSkins\":{\"MINER\":[\"minerIce\"],\"ARCHER\":[\"archerLeaf\",\"archerLava\"]}}";

    /// <summary>What the content's miner and archer wear and own of priced skins, as the store answers.</summary>
    private static Dictionary<string, string> SkinsAsRead()
    {
        // Free skins are filtered out because they count as owned without being in the record, and
        // the names are sorted so that catalogue order cannot change the result.
        string Owned(Unit.Type kind) => string.Join(",", SkinData.GetSkins(kind)!.Where(skin => skin.cost > 0 && SkinData.IsPurchased(kind, skin.name)).Select(skin => skin.name).Order(StringComparer.Ordinal));
        return new()
        {
            ["currentSkins.MINER"] = SkinData.GetCurrentSkin(Unit.Type.MINER).name,
            ["currentSkins.ARCHER"] = SkinData.GetCurrentSkin(Unit.Type.ARCHER).name,
            ["purchasedSkins.MINER"] = Owned(Unit.Type.MINER),
            ["purchasedSkins.ARCHER"] = Owned(Unit.Type.ARCHER),
        };
    }

    /// <summary>
    /// Damage is contained at the smallest level: a number as the worn skin falls back to the
    /// default equip, a string in place of a list gives no purchases, and a list with a stray 3
    /// keeps its readable minerIce.
    /// </summary>
    [Theory]
    // member, the value stored, what the store answers for it (a member that does not read is left out), kept aside
    [InlineData("currentSkins.MINER", "7", "minerDefault", true)]
    [InlineData("purchasedSkins.ARCHER", "\"archerLeaf\"", "", true)]
    [InlineData("purchasedSkins.MINER", "[\"minerIce\", 3]", "minerIce", true)]
    public void A_member_that_does_not_read_is_left_out_and_the_rest_of_the_record_stands(string field, string stored, string read, bool keptAside) =>
        RecordChecks.AssertReadsWithOneFieldOtherwise(SkinData.RecordKey, SoundSkinRecord, field, stored, read, keptAside, SkinData.Load, SkinsAsRead);

    [Fact]
    public void Every_priced_skin_of_the_content_is_granted_at_once_and_no_free_one()
    {
        BattleFixture.CreateHost();

        Assert.True(SkinData.PurchaseAll());

        // Read before any current skin is asked for, because a default equip would write a free
        // skin's name into the record and break the check below.
        var record = PlayerPrefs.GetString(SkinData.RecordKey);
        foreach (var type in new[] { Unit.Type.MINER, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.RIDIZOZA, Unit.Type.RAREVUDA })
        {
            var skins = SkinData.GetSkins(type)!;
            Assert.Contains(skins, skin => skin.cost == 0);
            // The quotes make it a whole-name match, so a name that is only the start of a longer
            // one is not found by accident.
            Assert.All(skins, skin => Assert.Equal(skin.cost != 0, record.Contains('"' + skin.name + '"', StringComparison.Ordinal)));
        }
        Assert.Same(SkinData.GetSkins(Skin.SkinableUnit.MINER), SkinData.GetSkins(Unit.Type.MINER));
        Assert.Null(SkinData.GetSkins(Unit.Type.GIANT));
    }
}
