using System.Buffers;
using System.Collections.Frozen;
using System.Text;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// The wallet: one record for the whole installation, not a slot, under "gdata". It holds the six kinds of
/// cards, the sign-in and offer-pack day stamps, the day's video counters and the publisher's user state,
/// as 28 integer fields in a fixed order, then the years of the nine day stamps. Read once a run; every
/// change is saved at once.
/// </summary>
public partial class CampaignData
{
    /// <summary>The wallet's preference key.</summary>
    public const string globalkey = "gdata";

    /// <summary>Where a wallet text that could not be read whole is kept before anything is saved over it.</summary>
    public const string UNREADABLE_WALLET_KEY = "gdata" + UNREADABLE_RECORD_SUFFIX;

    /// <summary>Stages of the daily video challenge: <see cref="videoidx"/>, the last stage rewarded, stays below it.</summary>
    public const int VIDEO_CHALLENGE_STAGES = 4;

    // Every day stamp below is a day of the year (1 to 366), -1 for "none yet", and has its year in a field of
    // its own (stored after the 28 fields the record always had, which older readers take as they stand):
    // the sign-in and pack logic compares the dates they make. A year of 0 (Gtools.NO_YEAR) is a stamp read
    // from a record without it; the read gives it the year the wrap takes it in.

    /// <summary>The day of the year of the installation's first run; -1 until the first read stamps it.</summary>
    public static SecureInt LoginDays = -1;

    /// <summary>The day of the year that the last claimed day of the seven-day sign-in calendar stands for; -1 before the first claim.</summary>
    public static SecureInt BonusDays = -1;

    /// <summary>The year of <see cref="LoginDays"/>.</summary>
    public static SecureInt LoginYear = Gtools.NO_YEAR;

    /// <summary>The year of <see cref="BonusDays"/>.</summary>
    public static SecureInt BonusYear = Gtools.NO_YEAR;

    /// <summary>Kept in the record as it was stored; nothing reads or changes it.</summary>
    public static SecureInt HeroCtrlMode = 1;

    /// <summary>Double cards: one spent on the win screen multiplies the battle's gem reward.</summary>
    public static SecureInt DoubleCard = 0;

    /// <summary>Skill cards: they pay for shop items.</summary>
    public static SecureInt SkillCard = 0;

    /// <summary>Lottery cards: they pay for loot boxes.</summary>
    public static SecureInt LotteryCard = 0;

    /// <summary>Talent cards: granted, and counted by <see cref="HaveResForBattle"/>; nothing spends them.</summary>
    public static SecureInt TalentCard = 0;

    /// <summary>Tournament cards: one skips the wait between two tournaments.</summary>
    public static SecureInt TournaCard = 0;

    /// <summary>Hero cards: they open a locked unit kind for one battle (<see cref="UnLockHero"/>).</summary>
    public static SecureInt HeroCard = 0;

    // The multi-day offer packs, each a day stamp and a count: the day of the pack's last grant (its purchase
    // or a later day's claim; -1 never bought) and how many of its days the player has received.

    /// <summary>The day of the last grant of the 3-day pack (paycode "23"); -1 never bought.</summary>
    public static SecureInt off3day = -1;

    /// <summary>Days of the 3-day pack received.</summary>
    public static SecureInt off3num = -1;

    /// <summary>The day of the last grant of the 5-day pack (paycode "24"); -1 never bought.</summary>
    public static SecureInt off5day = -1;

    /// <summary>Days of the 5-day pack received.</summary>
    public static SecureInt off5num = -1;

    /// <summary>The day of the last grant of the 7-day pack (paycode "25"); -1 never bought.</summary>
    public static SecureInt off7day = -1;

    /// <summary>Days of the 7-day pack received.</summary>
    public static SecureInt off7num = -1;

    /// <summary>The day of the last grant of the 14-day pack (paycode "26"); -1 never bought.</summary>
    public static SecureInt off14day = -1;

    /// <summary>Days of the 14-day pack received.</summary>
    public static SecureInt off14num = -1;

    /// <summary>The day of the last grant of the 31-day pack (paycode "27"); -1 never bought.</summary>
    public static SecureInt offmonthday = -1;

    /// <summary>Days of the 31-day pack received.</summary>
    public static SecureInt offmonthnum = -1;

    /// <summary>The day of the last grant of the pack without end (paycode "28"); -1 never bought.</summary>
    public static SecureInt offforeverday = -1;

    /// <summary>Days of the pack without end received.</summary>
    public static SecureInt offforevernum = -1;

    /// <summary>The years of the packs' day stamps, <see cref="off3day"/> to <see cref="offforeverday"/>.</summary>
    public static SecureInt off3year = Gtools.NO_YEAR;

    public static SecureInt off5year = Gtools.NO_YEAR;

    public static SecureInt off7year = Gtools.NO_YEAR;

    public static SecureInt off14year = Gtools.NO_YEAR;

    public static SecureInt offmonthyear = Gtools.NO_YEAR;

    public static SecureInt offforeveryear = Gtools.NO_YEAR;

    /// <summary>The day of the year the two video counters belong to; a read on a later day starts them again.</summary>
    public static SecureInt videoday = -1;

    /// <summary>The year of <see cref="videoday"/>.</summary>
    public static SecureInt videoyear = Gtools.NO_YEAR;

    /// <summary>Rewarded videos watched on <see cref="videoday"/>.</summary>
    public static SecureInt videonum = 0;

    /// <summary>The last stage of that day's video challenge whose gems were collected; -1 none.</summary>
    public static SecureInt videoidx = -1;

    // The publisher's user state, mirrored to and from its SDK.

    /// <summary>The bill type: 0 or less before any purchase, 1 after one, 2 or 3 by the product bought; the SDK may set it too.</summary>
    public static SecureInt billtype = 0;

    /// <summary>The consume type: the last behaviour code the game reported to the publisher.</summary>
    public static int ConsumeType;

    /// <summary>The amuse type, only ever set from the SDK's user state.</summary>
    public static int AmuseType;

    /// <summary>The free type, set from the SDK and raised as the campaign advances; negative until known.</summary>
    public static int QvFreetype = -1;

    /// <summary>The wallet has been read in this run.</summary>
    public static bool loadedgdata;

    /// <summary>
    /// The sound values of each wallet field, and the default that takes the place of any other: every day
    /// stamp is a day of the year or -1 (none), every card and counter a count, each pack's days received a
    /// count or -1 (never bought), the video stage one of the challenge's four or -1 (none rewarded), a stamp's
    /// year a year of the calendar or none (a record without it). The mode
    /// kept for nobody and the publisher's user state are the publisher's values, taken as they stand.
    /// </summary>
    private static readonly FrozenDictionary<string, WholeRange> WalletRanges = new Dictionary<string, WholeRange>(StringComparer.Ordinal)
    {
        ["logindays"] = WholeRange.Day(-1),
        ["bonusdays"] = WholeRange.Day(-1),
        ["heromode"] = WholeRange.Any(1),
        ["doublecard"] = WholeRange.Count(),
        ["skillcard"] = WholeRange.Count(),
        ["lotterycard"] = WholeRange.Count(),
        ["talentcard"] = WholeRange.Count(),
        ["tournacard"] = WholeRange.Count(),
        ["herocard"] = WholeRange.Count(),
        ["day3"] = WholeRange.Day(-1),
        ["day3num"] = WholeRange.Count(-1),
        ["day5"] = WholeRange.Day(-1),
        ["day5num"] = WholeRange.Count(-1),
        ["day7"] = WholeRange.Day(-1),
        ["day7num"] = WholeRange.Count(-1),
        ["day14"] = WholeRange.Day(-1),
        ["day14num"] = WholeRange.Count(-1),
        ["daymonth"] = WholeRange.Day(-1),
        ["daymonthnum"] = WholeRange.Count(-1),
        ["everday"] = WholeRange.Day(-1),
        ["evernum"] = WholeRange.Count(-1),
        ["videoday"] = WholeRange.Day(-1),
        ["videonum"] = WholeRange.Count(),
        ["videoidx"] = new WholeRange(0, VIDEO_CHALLENGE_STAGES - 1, -1),
        ["billtype"] = WholeRange.Any(0),
        ["consumetype"] = WholeRange.Any(0),
        ["amusetype"] = WholeRange.Any(0),
        ["qvfreetype"] = WholeRange.Any(-1),
        ["loginyear"] = WholeRange.Year(),
        ["bonusyear"] = WholeRange.Year(),
        ["day3year"] = WholeRange.Year(),
        ["day5year"] = WholeRange.Year(),
        ["day7year"] = WholeRange.Year(),
        ["day14year"] = WholeRange.Year(),
        ["daymonthyear"] = WholeRange.Year(),
        ["everyear"] = WholeRange.Year(),
        ["videoyear"] = WholeRange.Year(),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>
    /// Reads the wallet once a run. No record: the defaults are saved, then read. The first run's day is
    /// stamped, and the video counters start again on a new day. A stamp without its year (an older record)
    /// gets the one it reads in today, saved, so it keeps that date as the days go on. Each field is checked against its range
    /// (<see cref="WalletRanges"/>): one outside reads as its default, one that cannot be read keeps its
    /// default, and the rest of the record stands. A text that does not parse, or has a field that cannot be
    /// read, is kept under <see cref="UNREADABLE_WALLET_KEY"/> before any save can write over it.
    /// </summary>
    public static void LoadgData()
    {
        if (loadedgdata)
        {
            return;
        }
        if (!PlayerPrefs.HasKey(globalkey))
        {
            WritegData();
            LoadgData();
            return;
        }
        var text = PlayerPrefs.GetString(globalkey);
        var reading = new RecordReading(nameof(CampaignData), globalkey);
        var fields = WalletFields(text, reading);
        reading.Log();
        reading.KeepAside(text);
        var saveNeeded = false;
        if (fields.TryGetValue("logindays", out var login))
        {
            LoginDays = login;
        }
        Take(fields, "loginyear", ref LoginYear);
        if (!fields.ContainsKey("logindays") || LoginDays < 0)
        {
            Gtools.Stamp(Gtools.Today(), ref LoginDays, ref LoginYear);
            QvCallback.IsFirstLogin = true;
            saveNeeded = true;
        }
        if (fields.TryGetValue("bonusdays", out var bonus))
        {
            BonusDays = bonus;
        }
        Take(fields, "bonusyear", ref BonusYear);
        Debug.Log("LoginDays=" + LoginDays + " BonusDays=" + BonusDays);
        Take(fields, "tournacard", ref TournaCard);
        Take(fields, "herocard", ref HeroCard);
        Take(fields, "heromode", ref HeroCtrlMode);
        Take(fields, "billtype", ref billtype);
        Take(fields, "doublecard", ref DoubleCard);
        Take(fields, "skillcard", ref SkillCard);
        Take(fields, "lotterycard", ref LotteryCard);
        Take(fields, "talentcard", ref TalentCard);
        Take(fields, "day3", ref off3day);
        Take(fields, "day3num", ref off3num);
        Take(fields, "day5", ref off5day);
        Take(fields, "day5num", ref off5num);
        Take(fields, "day7", ref off7day);
        Take(fields, "day7num", ref off7num);
        Take(fields, "day14", ref off14day);
        Take(fields, "day14num", ref off14num);
        Take(fields, "daymonth", ref offmonthday);
        Take(fields, "daymonthnum", ref offmonthnum);
        Take(fields, "everday", ref offforeverday);
        Take(fields, "evernum", ref offforevernum);
        Take(fields, "day3year", ref off3year);
        Take(fields, "day5year", ref off5year);
        Take(fields, "day7year", ref off7year);
        Take(fields, "day14year", ref off14year);
        Take(fields, "daymonthyear", ref offmonthyear);
        Take(fields, "everyear", ref offforeveryear);
        saveNeeded |= GiveYears();
        if (fields.TryGetValue("consumetype", out var consume))
        {
            ConsumeType = consume;
        }
        if (fields.TryGetValue("amusetype", out var amuse))
        {
            AmuseType = amuse;
        }
        if (fields.TryGetValue("qvfreetype", out var free))
        {
            QvFreetype = free;
        }
        var today = Gtools.Today();
        fields.TryGetValue("videoyear", out var videoYear);
        var counted = fields.TryGetValue("videoday", out var day) ? Gtools.DayNumber(day, videoYear) : 0;
        // Counters of a day after today (the clock was set back) stay that day's until the date reaches it:
        // starting them again would pay that day's stages a second time. A stamp without its year cannot tell
        // a later day from one months gone, so it keeps its counters on its own day only, as it always did.
        if (videoYear == Gtools.NO_YEAR ? counted == today : counted >= today)
        {
            saveNeeded |= videoYear == Gtools.NO_YEAR;
            Gtools.Stamp(counted, ref videoday, ref videoyear);
            saveNeeded |= !TakeOr(fields, "videonum", ref videonum, 0);
            saveNeeded |= !TakeOr(fields, "videoidx", ref videoidx, -1);
        }
        else
        {
            Gtools.Stamp(today, ref videoday, ref videoyear);
            videonum = 0;
            videoidx = -1;
            saveNeeded = true;
        }
        if (saveNeeded)
        {
            WritegData();
        }
        loadedgdata = true;
    }

    /// <summary>
    /// Writes the wallet (37 fields, in order) under "gdata" and flushes the store. A wallet not read yet in
    /// this run is read first, so its defaults are never written over the stored one: a change made to the
    /// unread defaults gives way to the stored record (with a log line), which its writers avoid by reading first.
    /// </summary>
    public static void SavegData()
    {
        if (!loadedgdata)
        {
            Debug.Log("CampaignData: the wallet is saved before it was read; it is read first, so the stored one stands");
            LoadgData();
        }
        WritegData();
    }

    /// <summary>Writes the wallet as it stands in memory and flushes (the loader's own saves).</summary>
    private static void WritegData()
    {
        PlayerPrefs.SetString(globalkey, WalletText());
        PlayerPrefs.Save();
    }

    /// <summary>The wallet's record text: a JSON object of 28 integers in their fixed order, then the nine stamps' years.</summary>
    public static string WalletText()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("logindays", LoginDays.Value);
            writer.WriteNumber("bonusdays", BonusDays.Value);
            writer.WriteNumber("heromode", HeroCtrlMode.Value);
            writer.WriteNumber("doublecard", DoubleCard.Value);
            writer.WriteNumber("skillcard", SkillCard.Value);
            writer.WriteNumber("lotterycard", LotteryCard.Value);
            writer.WriteNumber("talentcard", TalentCard.Value);
            writer.WriteNumber("tournacard", TournaCard.Value);
            writer.WriteNumber("herocard", HeroCard.Value);
            writer.WriteNumber("day3", off3day.Value);
            writer.WriteNumber("day3num", off3num.Value);
            writer.WriteNumber("day5", off5day.Value);
            writer.WriteNumber("day5num", off5num.Value);
            writer.WriteNumber("day7", off7day.Value);
            writer.WriteNumber("day7num", off7num.Value);
            writer.WriteNumber("day14", off14day.Value);
            writer.WriteNumber("day14num", off14num.Value);
            writer.WriteNumber("daymonth", offmonthday.Value);
            writer.WriteNumber("daymonthnum", offmonthnum.Value);
            writer.WriteNumber("everday", offforeverday.Value);
            writer.WriteNumber("evernum", offforevernum.Value);
            writer.WriteNumber("videoday", videoday.Value);
            writer.WriteNumber("videonum", videonum.Value);
            writer.WriteNumber("videoidx", videoidx.Value);
            writer.WriteNumber("billtype", billtype.Value);
            writer.WriteNumber("consumetype", ConsumeType);
            writer.WriteNumber("amusetype", AmuseType);
            writer.WriteNumber("qvfreetype", QvFreetype);
            writer.WriteNumber("loginyear", LoginYear.Value);
            writer.WriteNumber("bonusyear", BonusYear.Value);
            writer.WriteNumber("day3year", off3year.Value);
            writer.WriteNumber("day5year", off5year.Value);
            writer.WriteNumber("day7year", off7year.Value);
            writer.WriteNumber("day14year", off14year.Value);
            writer.WriteNumber("daymonthyear", offmonthyear.Value);
            writer.WriteNumber("everyear", offforeveryear.Value);
            writer.WriteNumber("videoyear", videoyear.Value);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Hero cards that open a unit kind for one battle: bow 1, spear 2, caster 4, giant 6; any other 0.</summary>
    public static SecureInt ChoicedIdxNeedCardnum(int index) => index switch
    {
        2 => 1,
        3 => 2,
        4 => 4,
        5 => 6,
        _ => 0,
    };

    /// <summary>Opens a locked unit kind for the coming battle with hero cards; nothing for a kind already open or too few cards.</summary>
    public static void UnLockHero(int index)
    {
        LoadgData();
        var need = ChoicedIdxNeedCardnum(index);
        if (need <= 0 || HeroCard < need || HeroLockState[index])
        {
            return;
        }
        HeroCard = HeroCard - need;
        HeroLockState[index] = true;
        SavegData();
    }

    /// <summary>True when something is there to spend before a battle: cards, 20 gems or upgrade points.</summary>
    public static bool HaveResForBattle() =>
        HeroCard > 0 || SkillCard > 0 || ShopData.gems >= 20 || LotteryCard > 0 || TalentCard > 0 || upgradePoints > 0;

    /// <summary>One more rewarded video watched today.</summary>
    public static void AddVideonum()
    {
        LoadgData();
        videonum = Counts.Add(videonum, 1);
        SavegData();
    }

    /// <summary>The date of the first login as a day number.</summary>
    public static int LoginDayNumber() => Gtools.DayNumber(LoginDays, LoginYear);

    /// <summary>
    /// The date the last claimed sign-in day stands for as a day number (meaningless before the first claim).
    /// One without its year is counted from the first login as the calendar counted it, over the wrap.
    /// </summary>
    public static int BonusDayNumber() => BonusYear == Gtools.NO_YEAR
        ? LoginDayNumber() + Gtools.GetDiffDays(LoginDays, BonusDays)
        : Gtools.DayNumber(BonusDays, BonusYear);

    /// <summary>
    /// Gives each stamp read without its year the year it reads in today (the last claim's from the first
    /// login, as the calendar counts it); true when one was given, so the record is saved with it.
    /// </summary>
    private static bool GiveYears()
    {
        var given = false;
        if (LoginYear == Gtools.NO_YEAR)
        {
            Gtools.Stamp(LoginDayNumber(), ref LoginDays, ref LoginYear);
            given = true;
        }
        if (BonusDays >= 0 && BonusYear == Gtools.NO_YEAR)
        {
            Gtools.Stamp(BonusDayNumber(), ref BonusDays, ref BonusYear);
            given = true;
        }
        given |= GiveYear(off3day, ref off3year);
        given |= GiveYear(off5day, ref off5year);
        given |= GiveYear(off7day, ref off7year);
        given |= GiveYear(off14day, ref off14year);
        given |= GiveYear(offmonthday, ref offmonthyear);
        given |= GiveYear(offforeverday, ref offforeveryear);
        return given;
    }

    private static bool GiveYear(SecureInt day, ref SecureInt year)
    {
        if (day < 0 || year != Gtools.NO_YEAR)
        {
            return false;
        }
        year = Gtools.YearOf(day);
        return true;
    }

    /// <summary>The record's fields that read, each within its range; none when the text is not a JSON object.</summary>
    private static Dictionary<string, int> WalletFields(string text, RecordReading reading)
    {
        var fields = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                reading.WholeTextUnreadable("the text is no JSON object");
                return fields;
            }
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (WalletRanges.TryGetValue(entry.Name, out var range) && reading.Whole(entry.Name, entry.Value, range) is int value)
                {
                    fields[entry.Name] = value;
                }
            }
        }
        catch (JsonException exception)
        {
            reading.WholeTextUnreadable(JsonText.Reason(exception));
        }
        return fields;
    }

    private static void Take(Dictionary<string, int> fields, string name, ref SecureInt field)
    {
        if (fields.TryGetValue(name, out var value))
        {
            field = value;
        }
    }

    /// <summary>Takes the field when present, else sets the fallback; true when it was present.</summary>
    private static bool TakeOr(Dictionary<string, int> fields, string name, ref SecureInt field, int fallback)
    {
        var present = fields.TryGetValue(name, out var value);
        field = present ? value : fallback;
        return present;
    }

    private static void ResetWallet()
    {
        LoginDays = -1;
        BonusDays = -1;
        HeroCtrlMode = 1;
        DoubleCard = 0;
        SkillCard = 0;
        LotteryCard = 0;
        TalentCard = 0;
        TournaCard = 0;
        HeroCard = 0;
        off3day = -1;
        off3num = -1;
        off5day = -1;
        off5num = -1;
        off7day = -1;
        off7num = -1;
        off14day = -1;
        off14num = -1;
        offmonthday = -1;
        offmonthnum = -1;
        offforeverday = -1;
        offforevernum = -1;
        videoday = -1;
        videonum = 0;
        videoidx = -1;
        billtype = 0;
        ConsumeType = 0;
        AmuseType = 0;
        QvFreetype = -1;
        LoginYear = Gtools.NO_YEAR;
        BonusYear = Gtools.NO_YEAR;
        off3year = Gtools.NO_YEAR;
        off5year = Gtools.NO_YEAR;
        off7year = Gtools.NO_YEAR;
        off14year = Gtools.NO_YEAR;
        offmonthyear = Gtools.NO_YEAR;
        offforeveryear = Gtools.NO_YEAR;
        videoyear = Gtools.NO_YEAR;
        loadedgdata = false;
    }
}
