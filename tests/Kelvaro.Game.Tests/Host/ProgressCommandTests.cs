/*
 * Runs the host's battle and progress commands and checks what a battle leaves in a player's data
 * folder and how progress reports it. Most tests take a new data folder, fill it where needed
 * through the game's static stores (CampaignData, PlayerPrefs, ShopData and others), run one or
 * more commands on it with RunHost, then compare exit code, output, error text or the stored
 * records. The folder is what links one command to the next. BattleFixture.CreateHost with that
 * folder comes before a test's own direct reads or writes of the stores. One test drives
 * BattleRunner directly instead, to reach the end screens without playing a battle to its natural
 * end.
 */
using Kelvaro.Cli;

namespace Kelvaro.Tests.Host;

public class ProgressCommandTests
{
    /// <summary>
    /// The output and the error text come back apart, and the tests depend on that: the JSON or the
    /// progress report is in Output, while notices starting with "kelvaro:" and the --log lines are
    /// in Error.
    /// </summary>
    private static (int Code, string Output, string Error) RunHost(params string[] args) => BattleCommandTests.RunHost(args);

    /// <summary>Writes a campaign slot's record into a data folder as the game saves it.</summary>
    private static void StoreSlot(string data, int slot, int level, int difficulty)
    {
        BattleFixture.CreateHost(dataDirectory: data);
        // The slot is chosen before the fields are set and saved, because level and difficulty are
        // static and carry no slot of their own. In the tests below a stored difficulty of 0 is
        // printed as normal and 2 as insane.
        CampaignData.SetSaveSlot(slot);
        CampaignData.level = level;
        CampaignData.difficulty = difficulty;
        CampaignData.Save();
    }

    [Fact]
    public void A_won_battle_saves_its_slot_and_leaves_through_the_loader_into_the_army_hub()
    {
        var data = BattleFixture.NewDataDirectory();

        // Level1 is the next level of an empty slot 0, so this win counts as campaign progress and
        // moves the slot to level 2. Seed 1 has to give a win for the rest of the test to hold.
        var (code, _, log) = RunHost("battle", "--level", "Level1", "--seed", "1", "--data", data, "--json", "--log");
        var (progressCode, progress, _) = RunHost("progress", "--data", data);

        Assert.Equal(0, code);
        // The popup's close button is pressed once per kind shown, the last press leaving the battle.
        var leaving = log.Split('\n').SkipWhile(line => !line.Contains("Show unlock", StringComparison.Ordinal)).Where(line => !line.Contains("Check for more to unlock", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, log.Split('\n').Count(line => line.Contains("Check for more to unlock", StringComparison.Ordinal)));
        // The list starts at the "Show unlock" line, index 0, and the "Check for more to unlock"
        // lines are filtered out, so indexes 1 to 3 pin the exact order: overlay shown, load
        // started, activation allowed. Any new log line between them shifts the indexes and fails
        // the test.
        Assert.Contains("Loading overlay shown", leaving[1]);
        Assert.Contains("Loading Army: started", leaving[2]);
        Assert.Contains("Loading Army: activation allowed", leaving[3]);
        Assert.Contains(leaving, line => line.Contains("Army hub started, back link 0", StringComparison.Ordinal));
        Assert.Equal(0, progressCode);
        var lines = progress.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("slot 0: level 2, normal, 1 upgrade point, ", lines[1]);
        Assert.Equal("slot 1: none", lines[2]);
        // The kinds line is found by its start, and the wallet, gems and stars lines are then read
        // at offsets 1, 2 and 3 from it. Without a kinds line the index is -1 and the next access
        // throws, which fails the test too.
        var kinds = Array.FindIndex(lines, line => line.StartsWith("kinds open: ", StringComparison.Ordinal));
        Assert.Equal("kinds open: MINER, ZAZEDAZAVO, ARCHER", lines[kinds]);
        Assert.StartsWith("wallet: cards none; first played ", lines[kinds + 1]);
        // The win's gems counted up on the win screen while time stood still, and were saved.
        var shown = System.Text.RegularExpressions.Regex.Match(log, @"Gems shown: (\d+) at time scale 0").Groups[1].Value;
        // A failed match gives an empty group, so this check reports a missing "Gems shown" line
        // on its own, before the value goes into the expected gems line.
        Assert.NotEqual("", shown);
        Assert.Equal("gems: " + shown + ", inventory: empty", lines[kinds + 2]);
        // The win's stars wait toward the first chest.
        Assert.Equal($"stars: {LootBoxData.STARS_FOR_CAMPAIGN} of 20 toward a chest, 0 star chests to collect, 0 chests to open", lines[kinds + 3]);
    }

    [Theory]
    [InlineData("Win", "Army")]
    [InlineData("Lose", "Map")]
    public void The_runner_presses_through_the_end_screens_to_the_next_scene(string end, string scene)
    {
        var options = BattleFixture.Options();
        var run = new BattleRunner(options, new BattleSettings { Level = "End/Campaign" });
        Assert.True(run.Start());
        // The ending is forced by calling the public Game method that the row names. It must come
        // after Start has succeeded, since the call goes to the running Game.instance, and before
        // the loop that steps the battle until Step returns false.
        typeof(Game).GetMethod(end)!.Invoke(Game.instance, null);
        while (run.Step())
        {
        }

        // A win at level 1 opens two kinds: the popup is closed for each before the battle is left.
        Assert.Equal(scene, run.LeaveThroughEndScreens());
        Assert.Empty(UnitUnlocked.unitsToUnlock);
        // A win moves slot 0 from level 1 to 2 and a loss leaves it at 1. The slot must hold a
        // record in both cases, as Stored(0) is read without a null check.
        Assert.Equal(end == "Win" ? 2 : 1, CampaignData.Stored(0)!.level);
    }

    [Fact]
    public void A_slot_plays_its_next_level_on_its_stored_difficulty_unless_one_is_given()
    {
        var data = BattleFixture.NewDataDirectory();
        StoreSlot(data, 1, 5, 2);

        // One frame is enough here: the JSON names the level and difficulty the battle was started
        // with, and the slot cannot advance because nothing is won.
        var (code, output, _) = RunHost("battle", "--slot", "1", "--data", data, "--max-frames", "1", "--json");
        Assert.Equal(0, code);
        Assert.Contains("\"level\": \"Level5\"", output);
        Assert.Contains("\"difficulty\": \"insane\"", output);

        (code, output, _) = RunHost("battle", "--slot", "1", "--level", "Level5", "--difficulty", "hard", "--data", data, "--max-frames", "1", "--json");
        Assert.Equal(0, code);
        Assert.Contains("\"difficulty\": \"hard\"", output);
        (_, var progress, _) = RunHost("progress", "--data", data);
        // The difficulty given on the command line replaces the stored one: the slot held insane
        // and now reads hard. That happens because Level5 is the slot's next level; the theory on
        // other levels below shows the slot keeping its own.
        Assert.Contains("slot 1: level 5, hard, 0 upgrade points", progress);
    }

    [Fact]
    public void Battles_without_a_level_play_the_slots_next_level_one_after_another()
    {
        var data = BattleFixture.NewDataDirectory();

        var played = new List<string>();
        // The three runs share one folder and name no level, so each must win and save before the
        // next can pick a later level: Level1, Level2, Level3, leaving the slot at 4. Seed 3 has
        // to win all three.
        for (var run = 0; run < 3; run++)
        {
            var (code, output, error) = RunHost("battle", "--data", data, "--seed", "3", "--json");
            Assert.Equal(0, code);
            // A "kelvaro:" line would be the notice that a battle is played without saving
            // progress, or another complaint, so its absence shows an ordinary campaign run.
            Assert.DoesNotContain("kelvaro:", error);
            played.Add(System.Text.Json.JsonDocument.Parse(output).RootElement.GetProperty("level").GetString()!);
        }
        var (_, progress, _) = RunHost("progress", "--data", data);

        Assert.Equal(new[] { "Level1", "Level2", "Level3" }, played);
        Assert.Contains("slot 0: level 4, normal, ", progress);
    }

    [Theory]
    // the slot's record, the battle, the slot as progress prints it after, the line on the error output (none: ""),
    // and a finished campaign's level picked on its map after
    [InlineData("1:{\"level\":5,\"difficulty\":2,\"upgradePoints\":0}", "--slot 1 --level Level2 --difficulty hard", "slot 1: level 5, insane, 0 upgrade points", "kelvaro: Level2 is not the next level of slot 1 (Level5): it is played without saving the slot's progress")]
    [InlineData("1:{\"level\":5,\"difficulty\":2,\"upgradePoints\":0}", "--slot 1 --level Level5 --difficulty hard", "slot 1: level 5, hard, 0 upgrade points", "")]
    [InlineData("", "--level Level3", "slot 0: none", "kelvaro: Level3 is not the next level of slot 0 (Level1): it is played without saving the slot's progress")]
    // A finished campaign replays any of its levels as its map does, which saves the slot and the level picked,
    // and keeps the difficulty it was finished on.
    [InlineData("0:{\"level\":12,\"difficulty\":0,\"upgradePoints\":0,\"isCampaignFinished\":true,\"finishedCampaignLevelSelected\":4}", "--level Level4 --difficulty hard", "slot 0: level 12, normal, 0 upgrade points", "kelvaro: the campaign of slot 0 is finished: Level4 is played as its map's replay, and saved as the map saves it", 4)]
    [InlineData("0:{\"level\":12,\"difficulty\":0,\"upgradePoints\":0,\"isCampaignFinished\":true,\"finishedCampaignLevelSelected\":4}", "--level Level7 --difficulty hard", "slot 0: level 12, normal, 0 upgrade points", "kelvaro: the campaign of slot 0 is finished: Level7 is played as its map's replay, and saved as the map saves it", 7)]
    // Levels outside the campaign keep their own roads.
    [InlineData("", "--level Arena", "slot 0: level 1, normal, ", "")]
    public void A_campaign_level_the_slot_is_not_at_is_played_without_saving_the_slots_progress(string record, string battle, string slotAfter, string line, int? picked = null)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        if (record.Length > 0)
        {
            // The row's record is the slot digit, a colon, then the JSON: "1:{...}" is stored
            // under the key "campaign1" with everything after the colon as its value. An empty
            // record leaves all slots unset.
            PlayerPrefs.SetString("campaign" + record[..1], record[2..]);
        }
        PlayerPrefs.Save();

        // The battle's arguments are split at single spaces, so a row cannot hold a value
        // containing a space.
        var (code, _, error) = RunHost(new[] { "battle", "--data", data, "--max-frames", "1", "--json" }.Concat(battle.Split(' ')).ToArray());
        var (_, progress, _) = RunHost("progress", "--data", data);

        Assert.Equal(0, code);
        // Only the first "kelvaro:" line is compared. When there is none the result is "", which
        // is what rows without a notice expect.
        Assert.Equal(line, error.Split(Environment.NewLine).FirstOrDefault(text => text.StartsWith("kelvaro:", StringComparison.Ordinal)) ?? "");
        Assert.Contains(slotAfter, progress);
        if (picked is not null)
        {
            // The picked level is read from slot 0's stored record, so rows that give one must use
            // that slot. The Level7 row shows the value changing from 4 to 7; the Level4 row shows
            // it staying.
            BattleFixture.CreateHost(dataDirectory: data);
            Assert.Equal(picked, CampaignData.Stored(0)!.finishedCampaignLevelSelected);
        }
    }

    [Fact]
    public void A_won_battle_on_a_slot_at_another_level_keeps_the_slot_as_it_was_and_saves_the_gems_and_stars()
    {
        var data = BattleFixture.NewDataDirectory();
        StoreSlot(data, 0, 5, 1);
        // The record's raw text is kept, so the later comparison covers every field in it and not
        // just level and difficulty.
        var stored = PlayerPrefs.GetString("campaign0");

        var (code, output, error) = RunHost("battle", "--data", data, "--level", "Level1", "--seed", "1", "--difficulty", "insane", "--json");

        Assert.Equal(0, code);
        Assert.Equal("kelvaro: Level1 is not the next level of slot 0 (Level5): it is played without saving the slot's progress", error.Split(Environment.NewLine)[0]);
        Assert.Contains("\"winner\": \"friendly\"", output);
        Assert.Contains("\"difficulty\": \"insane\"", output);
        BattleFixture.CreateHost(dataDirectory: data);
        Assert.Equal(stored, PlayerPrefs.GetString("campaign0"));
        // The gems and stars are checked beside the unchanged slot because a win off the slot's
        // path still pays out: only the campaign progress is held back.
        Assert.True(ShopData.TryReadStored(out var gems, out _) && gems > 0, "the win's gems are saved");
        Assert.Equal(LootBoxData.STARS_FOR_CAMPAIGN, LootBoxData.GetCurrentStars());
    }

    /// <summary>
    /// The rows are the first number past the range, a number whose first digit alone would be a
    /// valid slot, and a word that is no number.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("10")]
    [InlineData("one")]
    public void A_slot_outside_the_three_campaigns_is_a_one_line_argument_error(string slot)
    {
        var (code, output, error) = RunHost("battle", "--slot", slot, "--max-frames", "1");

        Assert.Equal(Program.BadInput, code);
        Assert.Equal("", output);
        Assert.Equal($"kelvaro: --slot must be 0, 1 or 2, not '{slot}'", error.Trim());
    }

    /// <summary>A player's earnings in every store: stars and chests, a skin, achievements, a tournament under way, an endless run.</summary>
    private static void StoreEarnings(string data)
    {
        BattleFixture.CreateHost(dataDirectory: data);
        // Seven stars print as "7 of 20 toward a chest" and lootBoxesToCollect as the star chest
        // to collect. The two chests to open come from the shop item added below, a separate
        // store.
        PlayerPrefs.SetString(LootBoxData.RecordKey, "{\"lootBoxUnlockWithStars\":7,\"lootBoxesToCollect\":1}");
        ShopData.Load();
        ShopData.AddItem(ShopData.Item.BASIC_LOOT_BOX, 2, false);
        PlayerPrefs.SetString(SkinData.RecordKey, "{\"currentSkins\":{\"ARCHER\":\"archerLeaf\"},\"purchasedSkins\":{\"ARCHER\":[\"archerLeaf\",\"archerIce\"]}}");
        // SWORD_JUMP is in both maps and so prints as collected; FINISH_NORMAL is only unlocked
        // and so prints as still to collect.
        PlayerPrefs.SetString(AchievementsData.RecordKey, "{\"achievementsUnlocked\":{\"SWORD_JUMP\":true,\"FINISH_NORMAL\":true},\"achievementsreward\":{\"SWORD_JUMP\":true}}");
        TournamentData.Load();
        TournamentData.StartTournament(1);
        // The tier is set after StartTournament(1), which gives the "on hard" part of the line,
        // while tier 2 gives "Semi Finals".
        TournamentData.tier = 2;
        TournamentData.crownsNormal = 1;
        TournamentData.Save();
        PlayerPrefs.SetInt(EndlessNightsData.INTRO_SEEN_KEY, 1);
        // The stored day counts nights survived, so 2 prints as "on night 3 of the run (2
        // survived)".
        PlayerPrefs.SetInt("endlessNights_currentDay", 2);
        PlayerPrefs.SetInt("endlessNights_bestDaysSurvived", 4);
        PlayerPrefs.SetInt("endlessNights_zombiesKilled", 31);
        PlayerPrefs.SetInt("endlessNights_totalZombiesKilled", 140);
        // This is the only save after the endless counters are set, so it has to stay last.
        ShopData.Save();
    }

    [Fact]
    public void Progress_prints_the_stars_chests_skins_achievements_tournament_and_endless_run_a_player_has_earned()
    {
        var data = BattleFixture.NewDataDirectory();
        StoreEarnings(data);

        var (code, output, error) = RunHost("progress", "--data", data);

        Assert.Equal(0, code);
        Assert.Equal("", error);
        // The last five lines are compared whole and in order, so a line added at the end of the
        // report moves this window. Bought skins come out as archerIce, archerLeaf although the
        // record lists them the other way round.
        Assert.Equal(new[]
        {
            "stars: 7 of 20 toward a chest, 1 star chest to collect, 2 chests to open",
            "skins: worn MINER minerDefault, ZAZEDAZAVO zazedazavoDefault, ARCHER archerLeaf, RIDIZOZA ridizozaDefault, RAREVUDA rarevudaDefault; bought archerIce, archerLeaf",
            "achievements: 2 unlocked, SWORD_JUMP collected, FINISH_NORMAL to collect (50 gems)",
            "tournament: crowns 1 normal, 0 hard, 0 insane; on hard, round Semi Finals (tier 2)",
            "endless: on night 3 of the run (2 survived), best 4 nights, 31 undead killed in the run, 140 in all",
        }, output.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)[^5..]);
    }

    /// <summary>A wallet of a player who began on 6 July 2027 (day 187): cards, three sign-in days, two videos and a stage of the 8th, two packs.</summary>
    private const string Wallet = """
        {"logindays":187,"loginyear":2027,"bonusdays":189,"bonusyear":2027,"doublecard":2,"tournacard":1,"herocard":3,
         "day3":188,"day3year":2027,"day3num":2,"everday":189,"everyear":2027,"evernum":1,"videoday":189,"videoyear":2027,"videonum":2,"videoidx":0}
        """;

    /// <summary>
    /// Days are stored as day of the year: 187 in 2027 is 6 July and 189 is 8 July, so the calendar
    /// shows 189 - 187 + 1 = 3 days claimed. In the row without years, day 360 lies after 5 January
    /// 2028 and falls in 2027, on 26 December; day 1 is then 1 January 2028, the seventh day.
    /// </summary>
    [Theory]
    // the wallet's record, the day progress reads it on, the wallet's line
    [InlineData(Wallet, "2027-07-08T09:00:00Z", "wallet: cards double 2, tournament 1, hero 3; first played 2027-07-06; sign-in calendar 3 of 7 days claimed, the last for 2027-07-08; videos 2 watched on 2027-07-08, 1 of 4 challenge stages collected; packs 3-day 2 of 3 days received, the last on 2027-07-07, without end 1 day received, the last on 2027-07-08")]
    // A later day starts the day's videos again, as the game does when it reads the wallet.
    [InlineData(Wallet, "2027-07-09T23:00:00+02:00", "wallet: cards double 2, tournament 1, hero 3; first played 2027-07-06; sign-in calendar 3 of 7 days claimed, the last for 2027-07-08; videos 0 watched on 2027-07-09, 0 of 4 challenge stages collected; packs 3-day 2 of 3 days received, the last on 2027-07-07, without end 1 day received, the last on 2027-07-08")]
    // Stamps without their years (an older wallet) are placed as the game places them: the year before today's day.
    [InlineData("""{"logindays":360,"bonusdays":1,"skillcard":1}""", "2028-01-05T09:00:00Z", "wallet: cards skill 1; first played 2027-12-26; sign-in calendar 7 of 7 days claimed, the last for 2028-01-01; videos 0 watched on 2028-01-05, 0 of 4 challenge stages collected; packs none")]
    [InlineData("""{"logindays":187,"loginyear":2027,"doublecard":"lots"}""", "2027-07-06T09:00:00Z", "wallet: cards none; first played 2027-07-06; sign-in calendar 0 of 7 days claimed; videos 0 watched on 2027-07-06, 0 of 4 challenge stages collected; packs none, unreadable in part")]
    [InlineData("[187]", "2027-07-06T09:00:00Z", "wallet: unreadable")]
    public void Progress_shows_the_wallet_as_a_player_reads_it_its_cards_by_name_and_its_days_as_dates(string record, string clock, string line)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        PlayerPrefs.SetString(CampaignData.globalkey, record);
        PlayerPrefs.Save();
        var stored = File.ReadAllText(Path.Combine(data, PlayerPrefs.FileName));

        var (code, output, _) = RunHost("progress", "--data", data, "--clock", clock);

        Assert.Equal(0, code);
        Assert.Equal(line, output.Split(Environment.NewLine).Single(text => text.StartsWith("wallet: ", StringComparison.Ordinal)));
        // The file must be unchanged even in the row where a later day shows the videos as 0: the
        // reset is only in what is printed, not written back.
        Assert.Equal(stored, File.ReadAllText(Path.Combine(data, PlayerPrefs.FileName)));
    }

    /// <summary>
    /// The wait is three hours from the finish: 3600 seconds gone leave two hours, and four hours
    /// gone leave none. The pattern accepts 01:59:50 to 02:00:00, as real time passes between
    /// storing the finish and printing the line.
    /// </summary>
    [Theory]
    // seconds since the last tournament finished, what the line says of the next
    [InlineData(3600, @"the next may start in (01:59:5\d|02:00:00)$")]
    [InlineData(4 * 3600, "the next may start now$")]
    public void Progress_tells_the_wait_before_the_next_tournament(long since, string wait)
    {
        var data = BattleFixture.NewDataDirectory();
        BattleFixture.CreateHost(dataDirectory: data);
        TournamentData.Load();
        TournamentData.lastTournamentFinishTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - since;
        TournamentData.Save();

        var (_, output, _) = RunHost("progress", "--data", data);

        Assert.Matches("^tournament: crowns 0 normal, 0 hard, 0 insane; " + wait, output.Split(Environment.NewLine).Single(line => line.StartsWith("tournament: ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("corrupt")]
    [InlineData("unreadable record")]
    [InlineData("earned")]
    [InlineData("unreadable earnings")]
    public void Progress_only_reads_the_folder(string state)
    {
        // The "player" subfolder is not created here, so in the "missing" state the data folder
        // itself does not exist when progress runs.
        var data = Path.Combine(BattleFixture.NewDataDirectory(), "player");
        var prefs = Path.Combine(data, PlayerPrefs.FileName);
        if (state == "corrupt")
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(prefs, "{ broken");
        }
        else if (state == "unreadable record")
        {
            StoreSlot(data, 0, 3, 0);
            BattleFixture.CreateHost(dataDirectory: data);
            // The preferences file stays well formed here and only the slot's own JSON is cut
            // short, unlike the "corrupt" state, where the whole file cannot be parsed.
            PlayerPrefs.SetString("campaign0", "{\"level\": 3,");
            PlayerPrefs.Save();
        }
        else if (state != "missing")
        {
            StoreEarnings(data);
            if (state == "unreadable earnings")
            {
                foreach (var key in new[] { LootBoxData.RecordKey, SkinData.RecordKey, AchievementsData.RecordKey, TournamentData.RECORD_KEY })
                {
                    PlayerPrefs.SetString(key, "{ \"cut\": ");
                }
                PlayerPrefs.Save();
            }
        }
        // A missing folder is kept as null, so the comparison after the run also fails if progress
        // creates the folder. Otherwise the text of each file in it is compared.
        var before = Directory.Exists(data) ? Directory.GetFileSystemEntries(data).Select(File.ReadAllText).ToList() : null;

        var (code, output, error) = RunHost("progress", "--data", data);

        Assert.Equal(0, code);
        var after = Directory.Exists(data) ? Directory.GetFileSystemEntries(data).Select(File.ReadAllText).ToList() : null;
        Assert.Equal(before, after);
        // Comparing two booleans checks both directions: the message must appear in its own state
        // and must be absent in the other four. The checks below work the same way.
        Assert.Equal(state == "corrupt", error.Contains("is corrupt", StringComparison.Ordinal));
        Assert.Equal(state == "unreadable record", output.Contains("slot 0: level -, ", StringComparison.Ordinal) && output.Contains("unreadable", StringComparison.Ordinal));
        Assert.Contains("kinds open: MINER, ZAZEDAZAVO", output);
        foreach (var store in new[] { "stars", "skins", "achievements" })
        {
            Assert.Equal(state == "unreadable earnings", output.Contains(store + ": unreadable" + Environment.NewLine, StringComparison.Ordinal));
        }
        // The tournament's record is cut as well but is not in the loop above, which expects a
        // plain "unreadable". This looks for a line ending in "unreadable in part" instead.
        Assert.Equal(state == "unreadable earnings", output.Contains(", unreadable in part" + Environment.NewLine, StringComparison.Ordinal));
    }
}
