using System.CommandLine;
using System.Globalization;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// <c>progress [--data DIR]</c>: prints what a player has earned: the stored campaign records of the three
/// campaign slots and the two mode slots, the unit kinds that campaign progress opens, the wallet and the
/// gems, then the stars and chests waiting, the skins bought and worn, the achievements unlocked and
/// collected, the tournament and the endless run. It only reads: the preferences are opened read-only, so
/// whatever a store does in memory as it loads (a missing record made, an unreadable one set aside) is never
/// saved, and nothing in the folder changes.
/// </summary>
internal static class ProgressCommand
{
    /// <summary>The slots shown, in order: the three campaigns, the tournament, the endless mode.</summary>
    public static readonly int[] Slots = { 0, 1, 2, CampaignData.TOURNAMENT_SAVE_SLOT, CampaignData.ENDLESS_NIGHTS_SAVE_SLOT };

    public static Command Create(HostOptions shared)
    {
        var command = new Command("progress", "Print what a player has earned: the campaign slots (0, 1, 2, tournament 10, endless 11), the unit kinds open, wallet, gems, stars and chests, skins, achievements, the tournament and the endless run; reads the preferences without changing them");
        command.SetAction(result =>
        {
            var engineOptions = shared.Read(result, Console.Error, DataUse.Read);
            if (engineOptions is null)
            {
                return Program.BadInput;
            }
            Run(engineOptions, Console.Out);
            return 0;
        });
        return command;
    }

    /// <summary>The host options to look at a data folder with: the same content and folder, the preferences read-only.</summary>
    internal static EngineOptions ReadOnly(EngineOptions shared) => new()
    {
        ContentRoot = shared.ContentRoot,
        ExtraContentRoots = shared.ExtraContentRoots,
        ContentFiles = shared.ContentFiles,
        DataDirectory = shared.DataDirectory,
        PreferenceFiles = shared.PreferenceFiles,
        Seed = shared.Seed,
        Clock = shared.Clock,
        ComponentAssemblies = shared.ComponentAssemblies,
        DeveloperMode = shared.DeveloperMode,
        Platform = shared.Platform,
        ReadOnlyPreferences = true,
    };

    internal static void Run(EngineOptions shared, TextWriter output)
    {
        var options = ReadOnly(shared);
        // What the store meets opening the folder (a corrupt file) is worth a line; the game's chatter is not.
        Debug.Sink = entry =>
        {
            if (entry.Level != LogLevel.Info)
            {
                Console.Error.WriteLine($"{entry.Level.ToString().ToLowerInvariant()}: {entry.Message}");
            }
        };
        _ = new EngineHost(options);
        output.WriteLine("data folder: " + PlayerPrefs.DataDirectory);
        foreach (var slot in Slots)
        {
            output.WriteLine(SlotLine(slot));
        }
        output.WriteLine("kinds open: " + string.Join(", ", KindsOpen()));
        output.WriteLine(WalletLine.Text());
        output.WriteLine(GemsLine());
        output.WriteLine(StarsLine());
        output.WriteLine(SkinsLine());
        output.WriteLine(AchievementsLine());
        output.WriteLine(TournamentLine());
        output.WriteLine(EndlessLine());
    }

    /// <summary>
    /// "stars: 7 of 20 toward a chest, 1 star chest to collect, 2 chests to open" (the basic chests of the
    /// inventory); "stars: none" without a record.
    /// </summary>
    internal static string StarsLine()
    {
        if (ReadStore("stars", LootBoxData.RecordKey, LootBoxData.UnreadableKey, LootBoxData.Load) is { } unread)
        {
            return unread;
        }
        var stars = LootBoxData.GetCurrentStars();
        var toOpen = 0;
        if (ShopData.TryReadStored(out _, out var inventory))
        {
            foreach (var (item, count) in inventory)
            {
                if (item == nameof(ShopData.Item.BASIC_LOOT_BOX))
                {
                    toOpen = count;
                }
            }
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"stars: {stars} of {LootBoxData.CHEST_UNLOCK_WITH_STARS_AMOUNT} toward a chest, {Counted.Of(LootBoxData.GetNumberOfStarChestsToCollect(), "star chest")} to collect, {Counted.Of(toOpen, "chest")} to open");
    }

    /// <summary>"skins: worn MINER minerDefault, ARCHER archerLeaf, ...; bought archerLeaf"; "skins: none" without a record.</summary>
    internal static string SkinsLine()
    {
        if (ReadStore("skins", SkinData.RecordKey, SkinData.UnreadableKey, SkinData.Load) is { } unread)
        {
            return unread;
        }
        var worn = new List<string>();
        var bought = new List<string>();
        foreach (var kind in SkinnedKinds)
        {
            var skins = SkinData.GetSkins(kind);
            if (skins is null)
            {
                continue;
            }
            worn.Add(kind + " " + SkinData.GetCurrentSkin(kind).name);
            foreach (var skin in skins)
            {
                if (skin.cost > 0 && SkinData.IsPurchased(kind, skin.name))
                {
                    bought.Add(skin.name);
                }
            }
        }
        return "skins: worn " + string.Join(", ", worn) + "; bought " + (bought.Count == 0 ? "none" : string.Join(", ", bought));
    }

    /// <summary>
    /// "achievements: 2 unlocked, SWORD_JUMP collected, FINISH_NORMAL to collect (50 gems)", in the order they
    /// were unlocked; "achievements: none" without one.
    /// </summary>
    internal static string AchievementsLine()
    {
        if (ReadStore("achievements", AchievementsData.RecordKey, AchievementsData.UnreadableKey, AchievementsData.Load) is { } unread)
        {
            return unread;
        }
        var unlocked = new List<string>();
        foreach (var (name, _) in AchievementsData.achievementsUnlocked)
        {
            unlocked.Add(AchievementsData.GetAchievementState(name) == 2
                ? name + " collected"
                : name + string.Create(CultureInfo.InvariantCulture, $" to collect ({Counted.Of(AchievementsData.GetAchievementGems(name), "gem")})"));
        }
        return unlocked.Count == 0 ? "achievements: none"
            : string.Create(CultureInfo.InvariantCulture, $"achievements: {unlocked.Count} unlocked, ") + string.Join(", ", unlocked);
    }

    /// <summary>
    /// "tournament: crowns 1 normal, 0 hard, 0 insane; on hard, round Semi Finals (tier 2)" while one runs, else
    /// "...; the next may start in 02:41:07" (or "now"), after what its result screen waits for when the last
    /// one's result has not been seen (<see cref="PendingTournamentResult"/>); "tournament: none" without a record.
    /// </summary>
    internal static string TournamentLine()
    {
        if (!PlayerPrefs.HasKey(TournamentData.RECORD_KEY))
        {
            return "tournament: none";
        }
        var fault = TournamentRecord.Parse(PlayerPrefs.GetString(TournamentData.RECORD_KEY)).fault;
        TournamentData.Load();
        var line = string.Create(CultureInfo.InvariantCulture,
            $"tournament: crowns {TournamentData.crownsNormal} normal, {TournamentData.crownsHard} hard, {TournamentData.crownsInsane} insane; ");
        line += TournamentData.GetTournamentState() switch
        {
            TournamentData.STATE.IN_PROGRESS => string.Create(CultureInfo.InvariantCulture,
                $"on {BattleSettings.NameOf(TournamentData.difficulty)}, round {TournamentData.GetTournamentRound()} (tier {TournamentData.tier})"),
            TournamentData.STATE.WIN_LOSS => PendingTournamentResult.Text() + ", " + Wait(),
            _ => Wait(),
        };
        return fault is null ? line : line + ", unreadable in part";
    }

    /// <summary>"the next may start in 02:41:07", or "now" once the wait after the last one is over.</summary>
    private static string Wait()
    {
        var seconds = TournamentData.SecondsToWait();
        return seconds > 0 ? "the next may start in " + TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture) : "the next may start now";
    }

    /// <summary>
    /// "endless: on night 3 of the run (2 survived), best 4 nights, 31 undead killed in the run, 140 in all";
    /// "endless: none" when no night was ever played.
    /// </summary>
    internal static string EndlessLine()
    {
        if (CampaignData.Stored(CampaignData.ENDLESS_NIGHTS_SAVE_SLOT) is null && !PlayerPrefs.HasKey(EndlessNightsData.INTRO_SEEN_KEY))
        {
            return "endless: none";
        }
        var survived = EndlessNightsData._currentDay;
        return string.Create(CultureInfo.InvariantCulture,
            $"endless: on night {survived + 1} of the run ({survived} survived), best {Counted.Of(EndlessNightsData._bestDaysSurvived, "night")}, {EndlessNightsData._zombiesKilled} undead killed in the run, {EndlessNightsData._totalZombiesKilled} in all");
    }

    /// <summary>The kinds that wear skins, in the army hub's order.</summary>
    private static readonly Unit.Type[] SkinnedKinds = { Unit.Type.MINER, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.RIDIZOZA, Unit.Type.RAREVUDA };

    /// <summary>
    /// Loads a store: "stars: none" (by its label) without a record, "stars: unreadable" when the record does not
    /// read, null when it does. A store that cannot read its record keeps the text aside under its second key
    /// as it loads (in memory only, the folder being read-only) and goes on as if it had none: that tells it.
    /// </summary>
    private static string? ReadStore(string label, string recordKey, string asideKey, Action load)
    {
        if (!PlayerPrefs.HasKey(recordKey))
        {
            return label + ": none";
        }
        load();
        return PlayerPrefs.HasKey(asideKey) && PlayerPrefs.GetString(asideKey) == PlayerPrefs.GetString(recordKey) ? label + ": unreadable" : null;
    }

    /// <summary>"gems: 7, inventory: MINER_GOLD_RUSH 1"; "gems: none" without a readable shop record.</summary>
    internal static string GemsLine()
    {
        if (!ShopData.TryReadStored(out var gems, out var inventory))
        {
            return PlayerPrefs.HasKey(ShopData.RecordKey) ? "gems: unreadable" : "gems: none";
        }
        var items = new List<string>();
        foreach (var (name, count) in inventory)
        {
            items.Add(name + " " + count.ToString(CultureInfo.InvariantCulture));
        }
        return "gems: " + gems.ToString(CultureInfo.InvariantCulture) + ", inventory: " + (items.Count == 0 ? "empty" : string.Join(" ", items));
    }

    /// <summary>"slot 0: level 2, normal, 1 upgrade point, time 01:23, total 01:23, upgrades zazedazavo_sword 1".</summary>
    internal static string SlotLine(int slot)
    {
        var record = CampaignData.Stored(slot);
        var name = slot switch
        {
            CampaignData.TOURNAMENT_SAVE_SLOT => "slot 10 (tournament)",
            CampaignData.ENDLESS_NIGHTS_SAVE_SLOT => "slot 11 (endless)",
            _ => "slot " + slot.ToString(CultureInfo.InvariantCulture),
        };
        if (record is null)
        {
            return name + ": none";
        }
        var parts = new List<string>
        {
            "level " + Number(record.level),
            record.difficulty is int difficulty ? BattleSettings.NameOf(difficulty) : "difficulty -",
            record.upgradePoints is int points ? Counted.Of(points, "upgrade point") : "- upgrade points",
            "time " + Seconds(record.time),
            "total " + Seconds(record.totalTime),
        };
        if (record.isCampaignFinished == true)
        {
            parts.Add("finished");
        }
        var upgrades = new List<string>();
        if (record.upgrades is not null)
        {
            foreach (var (key, value) in record.upgrades)
            {
                upgrades.Add(key + " " + value.ToString(CultureInfo.InvariantCulture));
            }
        }
        parts.Add(upgrades.Count == 0 ? "no upgrades" : "upgrades " + string.Join(" ", upgrades));
        if (record.fault is not null)
        {
            parts.Add("unreadable: " + record.fault);
        }
        return name + ": " + string.Join(", ", parts);
    }

    /// <summary>The kinds the stored campaigns open: miner and sword always, the others by the levels finished.</summary>
    internal static List<string> KindsOpen()
    {
        var kinds = new List<string> { nameof(Unit.Type.MINER), nameof(Unit.Type.ZAZEDAZAVO) };
        if (CampaignData.CanUseArcherOfLevel())
        {
            kinds.Add(nameof(Unit.Type.ARCHER));
        }
        if (CampaignData.CanUseRidizozaOfLevel())
        {
            kinds.Add(nameof(Unit.Type.RIDIZOZA));
        }
        if (CampaignData.CanUserarevudaOfLevel())
        {
            kinds.Add(nameof(Unit.Type.RAREVUDA));
        }
        if (CampaignData.CanUseGiantOfLevel())
        {
            kinds.Add(nameof(Unit.Type.GIANT));
        }
        return kinds;
    }

    private static string Number(int? value) => value is int number ? number.ToString(CultureInfo.InvariantCulture) : "-";

    private static string Seconds(float? value) => value is float seconds ? BattleSummary.FormatClock(seconds) : "-";
}
