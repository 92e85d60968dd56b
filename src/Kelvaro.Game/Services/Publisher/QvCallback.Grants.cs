using System.Collections.Immutable;

namespace Kelvaro;

/// <summary>
/// What the publisher's products and paycodes give: money products by sku, the multi-day packs with their
/// daily claims, and video rewards, free gifts and sign-in days by paycode. Every grant is one call that
/// loads what it needs, applies and saves; counters only grow and stop at the largest int.
/// </summary>
public partial class QvCallback
{
    /// <summary>Gems and cards of a pack, in the order gems, double, skill, lottery, tournament, hero.</summary>
    private readonly record struct PackContents(int Gems, int Double, int Skill, int Lottery, int Tourna, int Hero);

    /// <summary>
    /// A money product: what it grants (gems, loot boxes, a pack, or five cards of one kind by the card
    /// index 1 to 6) and the bill type it leaves (0 keeps the bill type).
    /// </summary>
    private readonly record struct Product(string Sku, int Gems, int LootBoxes, PackContents? Pack, int Billtype, int CardKind = 0);

    /// <summary>Cards of one kind in the products "31" to "36".</summary>
    private const int CARDS_PER_PRODUCT = 5;

    private static readonly ImmutableArray<Product> Products =
    [
        new("0", 200, 0, null, 0),
        new("1", 1000, 0, null, 0),
        new("2", 0, 3, null, 0),
        new("3", 4500, 0, null, 2),
        new("4", 4500, 0, null, 2),
        new("5", 0, 15, null, 2),
        new("6", 20000, 0, null, 2),
        new("7", 45000, 50, null, 3),
        new("21", 0, 0, new PackContents(100, 2, 2, 2, 0, 2), 0),
        new("22", 0, 0, new PackContents(200, 5, 5, 5, 0, 5), 0),
        new("23", 0, 0, new PackContents(1000, 10, 10, 10, 0, 10), 2),
        new("24", 0, 0, new PackContents(1000, 20, 20, 20, 0, 20), 2),
        new("25", 0, 0, new PackContents(1000, 20, 20, 20, 0, 20), 3),
        new("26", 0, 0, new PackContents(1000, 30, 30, 30, 0, 30), 3),
        new("27", 0, 0, new PackContents(6000, 60, 60, 60, 0, 60), 3),
        new("28", 0, 0, new PackContents(10000, 0, 60, 60, 0, 60), 3),
        new("29", 0, 0, new PackContents(300, 8, 8, 8, 0, 8), 2),
    ];

    /// <summary>The multi-day packs "23" to "28", the claims one purchase gives (0: no limit) and the price shown while on sale.</summary>
    private readonly record struct MultiDayPack(string Sku, int Claims, string Price);

    private static readonly ImmutableArray<MultiDayPack> MultiDayPacks =
    [
        new("23", 3, "28元"),
        new("24", 5, "58元"),
        new("25", 7, "98元"),
        new("26", 14, "198元"),
        new("27", 31, "298元"),
        new("28", 0, "398元"),
    ];

    /// <summary>The skin the paycode "f17" (the sign-in calendar's fourth day) gives the miner.</summary>
    public const string SIGN_IN_SKIN = "minerIce";

    /// <summary>
    /// Grants a money product by its sku, or claims today's share of a multi-day pack; any purchase makes
    /// the bill type at least 1, and a product with a bill type of its own sets it (also lower than
    /// before). A changed bill type is pushed to the SDK. An unknown sku grants nothing. The gems, loot
    /// boxes, skins, cards, pack day and bill type are saved in that order and reach the disk in one write.
    /// </summary>
    public static void PurchaseSucc(string sku)
    {
        Keep(new QvCall(nameof(PurchaseSucc), sku));
        using var oneWrite = PlayerPrefs.HoldSaves();
        LoadWalletAndShop();
        var before = CampaignData.billtype.Value;
        if (before < 1)
        {
            CampaignData.billtype = 1;
        }
        if (TryProduct(sku, out var product))
        {
            GrantGems(product.Gems);
            if (product.LootBoxes > 0)
            {
                ShopData.GiveItem(ShopData.Item.BASIC_LOOT_BOX, product.LootBoxes, true);
            }
            AddCards(product.CardKind, CARDS_PER_PRODUCT);
            if (product.Pack is PackContents pack)
            {
                PurchaseOffSucc(product.Sku, pack.Gems, pack.Double, pack.Skill, pack.Lottery, pack.Tourna, pack.Hero);
            }
            if (product.Billtype > 0)
            {
                CampaignData.billtype = product.Billtype;
            }
        }
        else
        {
            Debug.Log("qvb****PurchaseSucc unknown sku=" + sku);
        }
        if (CampaignData.billtype != before)
        {
            SetUserQvState(CampaignData.billtype, -1, -1, -1, true);
        }
        CampaignData.SavegData();
    }

    /// <summary>
    /// Grants a pack's gems and cards (talent cards are never in a pack); a multi-day pack also stamps
    /// today and counts the grant. A purchase of a pack whose claims are used up starts a new cycle at 1,
    /// so a bought pack always gives its days. Called by <see cref="PurchaseSucc"/>.
    /// </summary>
    public static void PurchaseOffSucc(string paycode, int gems, int doubleCards, int skillCards, int lotteryCards, int tournaCards, int heroCards)
    {
        GrantGems(gems);
        CampaignData.DoubleCard = Added(CampaignData.DoubleCard, doubleCards);
        CampaignData.SkillCard = Added(CampaignData.SkillCard, skillCards);
        CampaignData.LotteryCard = Added(CampaignData.LotteryCard, lotteryCards);
        CampaignData.TournaCard = Added(CampaignData.TournaCard, tournaCards);
        CampaignData.HeroCard = Added(CampaignData.HeroCard, heroCards);
        if (!TryMultiDayPack(paycode, out var pack))
        {
            return;
        }
        if (pack.Sku == "28")
        {
            SkinData.PurchaseAll();
        }
        var fields = Fields(pack.Sku);
        var used = pack.Claims > 0 && fields.Count >= pack.Claims;
        Gtools.Stamp(Gtools.Today(), ref fields.Day, ref fields.Year);
        fields.Count = fields.Count <= 0 || used ? 1 : Added(fields.Count, 1);
    }

    /// <summary>
    /// Grants a video reward, free gift or sign-in day by its paycode (in any case) and the amount its
    /// offer attached; amounts below 1 grant nothing. A sign-in paycode ("f10" to "f18", "z10" to "z18")
    /// also advances the calendar, and only while a sign-in day is due: a second claim of the day, from a
    /// second video or a second press, grants nothing. The reward is saved before the day, as ever, but both
    /// reach the disk in one write: a crash never pays a day without stamping it, nor stamps it unpaid.
    /// </summary>
    public static void PurchaseCardSucc(string paycode, int amount)
    {
        Keep(new QvCall(nameof(PurchaseCardSucc), paycode, amount));
        using var oneWrite = PlayerPrefs.HoldSaves();
        LoadWalletAndShop();
        var code = (paycode ?? "").ToLowerInvariant();
        var signIn = IsSignInPaycode(code);
        if (signIn && GetCurdayLoginBonusState() != 1)
        {
            Debug.Log("qvb****PurchaseCardSucc no sign-in day due paycode=" + code);
            return;
        }
        var kind = PaycodeKind(code);
        if (kind == 0)
        {
            GrantGems(amount);
        }
        else if (kind == SKIN_GIFT)
        {
            // Owned once: a second grant of the skin adds nothing to the owned list.
            SkinData.Purchase(Unit.Type.MINER, SIGN_IN_SKIN, true);
        }
        else
        {
            AddCards(kind, amount);
        }
        if (signIn)
        {
            var claimFor = CampaignData.BonusDays < 0 ? CampaignData.LoginDayNumber() : CampaignData.BonusDayNumber() + 1;
            Gtools.Stamp(claimFor, ref CampaignData.BonusDays, ref CampaignData.BonusYear);
        }
        if (amount > 0)
        {
            CampaignData.SavegData();
        }
    }

    /// <summary>
    /// A multi-day pack's state: 0 on sale (never bought, its claims used up, or no such pack), 1 today's
    /// claim waits, 2 claimed today. A stamp after today (the clock was set back) reads as claimed until the
    /// date passes it; one before today, however long ago, leaves today's claim waiting.
    /// </summary>
    public static int GetOffPaycodeState(string paycode)
    {
        if (!TryMultiDayPack(paycode, out var pack))
        {
            return 0;
        }
        var fields = Fields(pack.Sku);
        var day = fields.Day.Value;
        if (day < 0)
        {
            return 0;
        }
        if (pack.Claims > 0 && fields.Count >= pack.Claims)
        {
            return 0;
        }
        return Gtools.DayNumber(day, fields.Year) >= Gtools.Today() ? 2 : 1;
    }

    /// <summary>The price label of a multi-day pack ("28元" for "23"); "" for any other sku.</summary>
    public static string GetOffPrice(string paycode) => TryMultiDayPack(paycode, out var pack) ? pack.Price : "";

    /// <summary>What a video or gift paycode gives: 0 gems, 1 to 6 cards by card index, <see cref="SKIN_GIFT"/> the skin, -1 nothing.</summary>
    private static int PaycodeKind(string code) => code switch
    {
        "f0" or "f10" or "z10" or "z20" or "f20" => 0,
        "f1" or "f11" or "z11" => 1,
        "f2" or "f12" or "z12" => 2,
        "f3" or "f13" or "z13" => 3,
        "f4" or "f14" or "z14" => 4,
        "f5" or "f15" or "z15" => 5,
        "f6" or "f16" or "z16" => 6,
        "f17" => SKIN_GIFT,
        _ => -1,
    };

    private const int SKIN_GIFT = 17;

    /// <summary>Adds cards of a kind by its index, 1 double to 6 talent; any other index adds nothing.</summary>
    private static void AddCards(int kind, int amount)
    {
        switch (kind)
        {
            case 1:
                CampaignData.DoubleCard = Added(CampaignData.DoubleCard, amount);
                break;
            case 2:
                CampaignData.SkillCard = Added(CampaignData.SkillCard, amount);
                break;
            case 3:
                CampaignData.LotteryCard = Added(CampaignData.LotteryCard, amount);
                break;
            case 4:
                CampaignData.TournaCard = Added(CampaignData.TournaCard, amount);
                break;
            case 5:
                CampaignData.HeroCard = Added(CampaignData.HeroCard, amount);
                break;
            case 6:
                CampaignData.TalentCard = Added(CampaignData.TalentCard, amount);
                break;
        }
    }

    /// <summary>Sign-in paycodes: a letter and "10" to "18" ("f10", "z10" ...).</summary>
    private static bool IsSignInPaycode(string code) =>
        code.Length == 3 && code[1] == '1' && code[2] >= '0' && code[2] <= '8';

    private static void LoadWalletAndShop()
    {
        CampaignData.LoadgData();
        ShopData.Load();
    }

    /// <summary>Gems with their fly-in; none for an amount below 1, and never past the largest balance.</summary>
    internal static void GrantGems(int amount)
    {
        var room = int.MaxValue - Math.Max(ShopData.gems.Value, 0);
        var gems = Math.Min(amount, room);
        if (gems > 0)
        {
            ShopData.GiveGems(gems, null, true, "Gems");
        }
    }

    /// <summary>The counter with the amount added: below 1 adds nothing, a negative counter starts at 0, the sum stops at the largest int.</summary>
    private static SecureInt Added(SecureInt counter, int amount)
    {
        if (amount <= 0)
        {
            return counter;
        }
        return Counts.Add(Math.Max(counter.Value, 0), amount);
    }

    private static bool TryProduct(string? sku, out Product product)
    {
        foreach (var candidate in Products)
        {
            if (candidate.Sku == sku)
            {
                product = candidate;
                return true;
            }
        }
        if (sku is { Length: 2 } && sku[0] == '3' && sku[1] >= '1' && sku[1] <= '6')
        {
            product = new Product(sku, 0, 0, null, 0, sku[1] - '0');
            return true;
        }
        product = default;
        return false;
    }

    private static bool TryMultiDayPack(string? paycode, out MultiDayPack pack)
    {
        foreach (var candidate in MultiDayPacks)
        {
            if (candidate.Sku == paycode)
            {
                pack = candidate;
                return true;
            }
        }
        pack = default;
        return false;
    }

    /// <summary>A multi-day pack's three wallet fields: the day stamp of its last grant, that stamp's year, and the days received.</summary>
    private readonly ref struct PackFields
    {
        public readonly ref SecureInt Day;
        public readonly ref SecureInt Year;
        public readonly ref SecureInt Count;

        public PackFields(ref SecureInt day, ref SecureInt year, ref SecureInt count)
        {
            Day = ref day;
            Year = ref year;
            Count = ref count;
        }
    }

    private static PackFields Fields(string sku) => sku switch
    {
        "23" => new(ref CampaignData.off3day, ref CampaignData.off3year, ref CampaignData.off3num),
        "24" => new(ref CampaignData.off5day, ref CampaignData.off5year, ref CampaignData.off5num),
        "25" => new(ref CampaignData.off7day, ref CampaignData.off7year, ref CampaignData.off7num),
        "26" => new(ref CampaignData.off14day, ref CampaignData.off14year, ref CampaignData.off14num),
        "27" => new(ref CampaignData.offmonthday, ref CampaignData.offmonthyear, ref CampaignData.offmonthnum),
        _ => new(ref CampaignData.offforeverday, ref CampaignData.offforeveryear, ref CampaignData.offforevernum),
    };
}
