using System.Text;

namespace Kelvaro.Tests.Journeys;

/// <summary>
/// A crash after any save of a player's chain of actions: for every N, the chain runs on a fresh copy of the
/// same folder with the writes failing after the N-th (the process has died: nothing after it reaches the
/// disk), and a new host reads every record back. Each record must then be as the action cut short found it,
/// or as it left it, all of them together: a saved level has its gems, stars and time, a claimed day is stamped
/// exactly when its reward is paid. A reference run without a crash also checks, after every action, that
/// nothing the stores hold is only in memory, and that a new host reads back what the game ended with.
/// </summary>
public class CrashTableTests
{
    /// <summary>Frames after which a screen with no load running counts as settled.</summary>
    private const int SettledFrames = 30;

    private const int MaxSettleFrames = 900;

    /// <summary>The sign-in chain's first login, four days before the fixture's day 73: five days can be claimed.</summary>
    private const int FirstLoginDay = 69;

    private readonly record struct Step(string Name, Action Run);

    /// <summary>
    /// Level3 won with an item cast in it (the sword upgrade comes free with level 4, the stars fill a chest),
    /// a hero opened and a point spent in the army hub, then Level4 lost, tried again and won.
    /// </summary>
    [Fact]
    public void A_crash_after_any_save_of_a_campaign_chain_loses_and_doubles_nothing() => AssertCrashTable(
        SeedCampaign,
        Boot,
        new Step[]
        {
            new("open the campaign menu", () => Press("Play")),
            new("continue slot 0", () => Press("SaveSlot0")),
            new("play Level3", () => Press("Flag")),
            new("close the briefing", () => Press("StartOfGameScroll/StartButton")),
            new("cast the miner gold rush", () => { HudInventory.instance!.UseItem(ShopData.Item.MINER_GOLD_RUSH); RunFrames(5); }),
            new("win Level3", Win),
            new("continue from the win screen", () => Press("WinScreen/ContinueButton")),
            new("close the unit-unlocked popup", () => Press("UnitUnlockedMenu/CloseButton")),
            new("open the spear kind with hero cards", () => Press("TryButton")),
            new("open the talent tab", () => Press("TalentButton")),
            new("choose the statue's health", () => Press("Upgrade_statue_health")),
            new("buy it", () => Press("UpgradeButton")),
            new("leave the hub for the map, a point kept", () => Press("MapButton")),
            new("leave the shop for the map", () => Press("BackButton")),
            new("play Level4", () => Press("Flag")),
            new("close the briefing", () => Press("StartOfGameScroll/StartButton")),
            new("lose Level4", Lose),
            new("try Level4 again", () => Press("DefeatScreen/RestartButton")),
            new("close the briefing", () => Press("StartOfGameScroll/StartButton")),
            new("win Level4", Win),
            new("continue from the win screen", () => Press("WinScreen/ContinueButton")),
            new("close the unit-unlocked popup", () => Press("UnitUnlockedMenu/CloseButton")),
        });

    /// <summary>
    /// The finale won from the map, its closing scene's reward paid a moment later, then the map. Wherever the
    /// process dies, a new host's boot leaves a finished slot with its reward paid once, and pays nothing else.
    /// </summary>
    [Fact]
    public void A_crash_after_any_save_of_the_finale_leaves_a_finished_campaign_paid_once() => AssertCrashTable(
        SeedFinale,
        Boot,
        new Step[]
        {
            new("open the campaign menu", () => Press("Play")),
            new("continue slot 0", () => Press("SaveSlot0")),
            new("play Level12", () => Press("Flag")),
            new("close the briefing", () => Press("StartOfGameScroll/StartButton")),
            new("win the finale", Win),
            new("the closing scene pays its reward", () => RunSeconds(EndOfGameGemsReward.REWARD_DELAY + 0.5f)),
            new("back to the map", () => Press("MapButton")),
        },
        BootPaysWhatIsOwed);

    /// <summary>
    /// Four sign-in days claimed on one day: through videos (gems, hero cards, skill cards and the miner's skin,
    /// each video counted), or without a device that shows videos, each for the free claim's gems.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_crash_after_any_save_of_sign_in_claims_pays_each_day_once(bool byVideo) => AssertCrashTable(
        SeedSignIn,
        () =>
        {
            QvScript.VideoSupportType = byVideo ? 1 : 0;
            QvScript.ShowAdvOpens(loginbonus.CLAIM_VIDEO_SHOWID, 40);
            Boot();
        },
        Enumerable.Range(0, 4).SelectMany(day => byVideo
            ? new Step[]
            {
                new("ask for day " + day + "'s video", () => Press("QvReward")),
                new("the video of day " + day + " is watched", () =>
                {
                    QvScript.GroupResult(40, 1, loginbonus.GetLoginbonusPaycode(day, false));
                    RunFrames(3);
                }),
            }
            : new Step[] { new("claim day " + day + " free", () => Press("FreeReward")) }).ToArray());

    /// <summary>
    /// Runs the chain once for reference, then once for each of its writes with the process dying after it;
    /// <paramref name="thenOnTheFolder"/>, when given, then checks each crashed folder on new hosts of its own
    /// and says what is wrong, or null.
    /// </summary>
    private static void AssertCrashTable(Action seed, Action boot, Step[] chain, Func<string, string?>? thenOnTheFolder = null)
    {
        var root = BattleFixture.NewDataDirectory();
        try
        {
            AssertCrashTable(root, seed, chain.Prepend(new Step("boot", boot)).ToArray(), thenOnTheFolder);
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(root);
        }
    }

    private static void AssertCrashTable(string root, Action seed, Step[] steps, Func<string, string?>? thenOnTheFolder)
    {
        var seedFolder = Directory.CreateDirectory(Path.Combine(root, "seed")).FullName;
        BattleFixture.CreateHost(dataDirectory: seedFolder);
        seed();

        // The reference run: each action's records as a new host reads them after it, and nothing only in memory.
        var reference = CopyOf(seedFolder, root);
        var counting = new CrashingPreferenceFiles();
        var writesAfter = new int[steps.Length];
        var snapshots = new string[steps.Length];
        var leftInMemory = new List<string>();
        StartHost(reference, counting);
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Run();
            writesAfter[i] = counting.Writes;
            leftInMemory.AddRange(OnlyInMemory(reference).Select(record => $"after '{steps[i].Name}': {record}"));
            snapshots[i] = CopyOf(reference, root);
        }
        var endedWith = Records(loadAll: true);
        var before = ReadBack(CopyOf(seedFolder, root));
        var after = snapshots.Select(ReadBack).ToArray();
        Assert.True(leftInMemory.Count == 0, "records only in memory:\n" + string.Join("\n", leftInMemory));
        Assert.True(endedWith == after[^1], $"a new host reads back other records than the game ended with:\n{Difference(endedWith, after[^1])}");

        // The crash table: the disk after each write the chain makes, read by a new host.
        var writes = writesAfter[^1];
        var faults = new List<string>();
        for (var crashAfter = 0; crashAfter < writes; crashAfter++)
        {
            var folder = CopyOf(seedFolder, root);
            var files = new CrashingPreferenceFiles(crashAfter);
            StartHost(folder, files);
            var cut = -1;
            for (var i = 0; i < steps.Length && cut < 0; i++)
            {
                steps[i].Run();
                cut = files.Crashed ? i : -1;
            }
            Assert.True(cut >= 0, $"the chain made {writes} writes for reference, fewer after save {crashAfter}");
            var read = ReadBack(folder);
            var old = cut == 0 ? before : after[cut - 1];
            if (read != old && read != after[cut])
            {
                var inStep = writesAfter[cut] - (cut == 0 ? 0 : writesAfter[cut - 1]);
                faults.Add($"after save {crashAfter} (of {inStep} in '{steps[cut].Name}'), against the records before it:\n{Difference(old, read)}"
                    + $"and against those after it:\n{Difference(after[cut], read)}");
            }
            if (thenOnTheFolder?.Invoke(folder) is string fault)
            {
                faults.Add($"after save {crashAfter} (in '{steps[cut].Name}'): {fault}");
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {writes} crash points leave records neither old nor new:\n" + string.Join("\n", faults));
    }

    /// <summary>Slot 0 at Level3 on normal with a point to spend; gems, an item, hero cards and 18 stars.</summary>
    private static void SeedCampaign()
    {
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        CampaignData.level = 3;
        CampaignData.upgradePoints = 1;
        CampaignData.time = 300f;
        CampaignData.Save();
        CampaignData.HeroCard = 6;
        CampaignData.SkillCard = 4;
        CampaignData.SavegData();
        ShopData.Load();
        ShopData.GiveGems(30);
        ShopData.GiveItem(ShopData.Item.MINER_GOLD_RUSH, 2);
        LootBoxData.AwardStars(18);
        AchievementsData.Load();
        AchievementsData.Save();
        SkinData.Load();
    }

    /// <summary>Slot 0 at Level12 on normal, the finale still to win, after eleven battles; a few gems and no finishing reward yet.</summary>
    private static void SeedFinale()
    {
        CampaignData.SetSaveSlot(0);
        CampaignData.Load();
        CampaignData.level = CampaignData.NUMBER_OF_LEVELS;
        CampaignData.upgradePoints = 2;
        CampaignData.time = 3000f;
        CampaignData.Save();
        ShopData.Load();
        ShopData.GiveGems(30);
        LootBoxData.Load();
        AchievementsData.Load();
        AchievementsData.Save();
        // Every kind wears its first free skin, as after the battles before the finale.
        foreach (var kind in new[] { Unit.Type.MINER, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.RIDIZOZA, Unit.Type.RAREVUDA })
        {
            SkinData.GetCurrentSkin(kind);
        }
    }

    /// <summary>
    /// A new host boots on the folder: a finished slot whose reward was not paid is paid it, once, and nothing
    /// else is paid; after the boot the flag is set exactly when the slot reads finished.
    /// </summary>
    private static string? BootPaysWhatIsOwed(string folder)
    {
        StartHost(folder, new SystemPreferenceFiles());
        var (finished, paid, gems) = FinishedAndPaid();
        StartHost(folder, new SystemPreferenceFiles());
        Boot();
        StartHost(folder, new SystemPreferenceFiles());
        var booted = FinishedAndPaid();
        var owed = finished && !paid ? FinishedCampaignGemReward.GemsFor(0) : 0;
        return booted == (finished, finished, gems + owed) ? null
            : $"before the boot finished {finished}, paid {paid}, {gems} gems; after it finished {booted.Finished}, paid {booted.Paid}, {booted.Gems} gems ({gems + owed} due)";
    }

    /// <summary>Slot 0 reads finished, normal's finishing reward reads paid, and the stored gems.</summary>
    private static (bool Finished, bool Paid, int Gems) FinishedAndPaid()
    {
        ShopData.Load();
        return (CampaignData.GetSaveSlotIsFinished(0), FinishedCampaignGemReward.IsPaid(0), ShopData.gems.Value);
    }

    /// <summary>A player who first came four days ago and has claimed no sign-in day yet.</summary>
    private static void SeedSignIn()
    {
        CampaignData.LoadgData();
        CampaignData.LoginDays = FirstLoginDay;
        CampaignData.SavegData();
        ShopData.Load();
        ShopData.GiveGems(20);
        LootBoxData.Load();
        AchievementsData.Load();
        AchievementsData.Save();
        SkinData.Load();
    }

    private static void StartHost(string folder, IPreferenceFiles files)
    {
        Debug.Clear();
        _ = new EngineHost(BattleFixture.Options(seed: 3, dataDirectory: folder, preferenceFiles: files));
    }

    /// <summary>The boot scene, which loads the stores and opens the main menu.</summary>
    private static void Boot()
    {
        SceneManager.LoadScene("Boot");
        for (var frame = 0; frame < MaxSettleFrames && SceneManager.GetActiveScene().name != "MainMenu"; frame++)
        {
            RunFrames(1);
        }
        Settle();
    }

    private static void Press(string button)
    {
        if (!UiDriver.Press(button))
        {
            throw new InvalidOperationException($"no '{button}' to press on {SceneManager.GetActiveScene().name}:\n{Kelvaro.Cli.ScreenListing.Describe()}\n{string.Join("\n", Debug.Entries.Select(e => e.Message).TakeLast(30))}");
        }
        Settle();
    }

    /// <summary>The friendly side wins, and the win screen comes 4 s later with the rewards.</summary>
    private static void Win()
    {
        Game.instance!.Win();
        RunSeconds(Game.WIN_DELAY + 0.5f);
    }

    /// <summary>The friendly side loses, and the defeat screen comes 3 s later.</summary>
    private static void Lose()
    {
        Game.instance!.Lose();
        RunSeconds(Game.LOSE_DELAY + 0.5f);
    }

    private static void RunFrames(int frames) => EngineHost.Current.RunFrames(frames);

    private static void RunSeconds(float seconds) => EngineHost.Current.RunSeconds(seconds);

    /// <summary>Runs frames until no load runs, no trail is drawn, no gems fly and the scene has stayed the same for a few frames.</summary>
    private static void Settle()
    {
        var scene = SceneManager.GetActiveScene().name;
        var quiet = 0;
        for (var frame = 0; frame < MaxSettleFrames && quiet < SettledFrames; frame++)
        {
            RunFrames(1);
            var now = SceneManager.GetActiveScene().name;
            var operation = LoadingScreen.loadingAsyncOperation;
            var overlay = LoadingScreen.instance;
            var map = MapTrail.instance;
            var loading = (operation != null && !operation.isDone) || (overlay && overlay!.IsShown) || (map && map!.IsDrawing) || GemRewardEffect.playing > 0;
            quiet = loading || now != scene ? 0 : quiet + 1;
            scene = now;
        }
    }

    /// <summary>Every record of the player's, as a new host's stores read them from the folder.</summary>
    private static string ReadBack(string folder)
    {
        StartHost(folder, new SystemPreferenceFiles());
        return Records(loadAll: true);
    }

    /// <summary>
    /// The records as the stores hold them, each as its store writes it: campaign slot 0 (re-read by the slot
    /// loader, as every query of the campaign does), the wallet, the shop, the stars, the achievements and the skins.
    /// </summary>
    private static string Records(bool loadAll)
    {
        if (loadAll)
        {
            CampaignData.SetSaveSlot(0);
            CampaignData.Load();
            ShopData.Load();
            LootBoxData.Load();
            AchievementsData.Load();
            SkinData.Load();
        }
        var text = new StringBuilder();
        foreach (var (key, record) in StoreRecords())
        {
            text.Append(key).Append(": ").Append(record).Append('\n');
        }
        // The finishing rewards' flags, which outlive the slots: one per difficulty.
        for (var difficulty = 0; difficulty < 3; difficulty++)
        {
            var flag = FinishedCampaignGemReward.FlagKey(difficulty);
            text.Append(flag).Append(": ").Append(PlayerPrefs.GetInt(flag)).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>The loaded stores' records as they would write them now, by preference key; the campaign slot as its store last set it.</summary>
    private static List<(string Key, string Record)> StoreRecords()
    {
        var records = new List<(string, string)> { (CampaignData.SlotKey(0), PlayerPrefs.GetString(CampaignData.SlotKey(0))) };
        if (CampaignData.loadedgdata)
        {
            records.Add((CampaignData.globalkey, CampaignData.WalletText()));
        }
        if (ShopData.isLoaded)
        {
            records.Add((ShopData.RecordKey, ShopData.RecordText()));
        }
        if (LootBoxData.isLoaded)
        {
            records.Add((LootBoxData.RecordKey, JsonRecords.ToJson(LootBoxData.lootBoxSaveData!, LootBoxRecords.Default.LootBoxSaveData)));
        }
        if (AchievementsData.isLoaded)
        {
            records.Add((AchievementsData.RecordKey, AchievementsData.RecordText()));
        }
        if (SkinData.isLoaded)
        {
            records.Add((SkinData.RecordKey, SkinData.RecordText()));
        }
        return records;
    }

    /// <summary>The loaded stores' records that the disk does not hold as the stores hold them.</summary>
    private static IEnumerable<string> OnlyInMemory(string folder)
    {
        var onDisk = SavedPreferences.Strings(Path.Combine(folder, PlayerPrefs.FileName));
        foreach (var (key, record) in StoreRecords())
        {
            var saved = onDisk.GetValueOrDefault(key, "");
            if (saved != record)
            {
                yield return $"{key}\n  memory {record}\n  disk   {saved}";
            }
        }
    }

    /// <summary>A fresh folder under the root holding a copy of the folder's preferences.</summary>
    private static string CopyOf(string folder, string root)
    {
        var copy = Directory.CreateDirectory(Path.Combine(root, Guid.NewGuid().ToString("N"))).FullName;
        var file = Path.Combine(folder, PlayerPrefs.FileName);
        if (File.Exists(file))
        {
            File.Copy(file, Path.Combine(copy, PlayerPrefs.FileName));
        }
        return copy;
    }

    /// <summary>The lines of two record listings that differ.</summary>
    private static string Difference(string expected, string actual)
    {
        var expectedLines = expected.Split('\n');
        var actualLines = actual.Split('\n');
        var lines = new StringBuilder();
        for (var i = 0; i < Math.Max(expectedLines.Length, actualLines.Length); i++)
        {
            var was = i < expectedLines.Length ? expectedLines[i] : "";
            var now = i < actualLines.Length ? actualLines[i] : "";
            if (was != now)
            {
                lines.Append("  expected ").Append(was).Append("\n  read     ").Append(now).Append('\n');
            }
        }
        return lines.ToString();
    }
}
