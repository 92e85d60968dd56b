using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// <c>progress [--data DIR]</c>: prints the stored campaign records of the three campaign slots and the two
/// mode slots, and the unit kinds that campaign progress opens. It only reads: the preferences are opened
/// read-only and no slot is loaded, so nothing in the folder changes, not even a missing record.
/// </summary>
internal static class ProgressCommand
{
    /// <summary>The slots shown, in order: the three campaigns, the tournament, the endless mode.</summary>
    public static readonly int[] Slots = { 0, 1, 2, CampaignData.TOURNAMENT_SAVE_SLOT, CampaignData.ENDLESS_NIGHTS_SAVE_SLOT };

    public static Command Create(HostOptions shared)
    {
        var command = new Command("progress", "Print the saved campaign slots (0, 1, 2, tournament 10, endless 11) and the unit kinds open; reads the preferences without changing them");
        command.SetAction(result =>
        {
            var engineOptions = shared.Read(result, Console.Error);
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
        DataDirectory = shared.DataDirectory,
        Seed = shared.Seed,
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
        output.WriteLine(WalletLine());
        output.WriteLine(GemsLine());
    }

    /// <summary>"wallet: logindays 352, bonusdays -1, ..." in the record's own order; "wallet: none" without one.</summary>
    internal static string WalletLine()
    {
        if (!PlayerPrefs.HasKey(CampaignData.globalkey))
        {
            return "wallet: none";
        }
        try
        {
            using var document = JsonDocument.Parse(PlayerPrefs.GetString(CampaignData.globalkey));
            var fields = new List<string>();
            foreach (var field in document.RootElement.EnumerateObject())
            {
                fields.Add(field.Name + " " + field.Value.GetRawText());
            }
            return "wallet: " + string.Join(", ", fields);
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException)
        {
            return "wallet: unreadable";
        }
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

    /// <summary>"slot 0: level 2, normal, 1 upgrade points, time 01:23, total 01:23, upgrades zazedazavo_sword 1".</summary>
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
            Number(record.upgradePoints) + " upgrade points",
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
