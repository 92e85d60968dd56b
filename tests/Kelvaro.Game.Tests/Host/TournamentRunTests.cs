using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kelvaro.Tests.Host;

/// <summary><c>battle --tournament</c>: a whole tournament played through its screens, round after round.</summary>
public class TournamentRunTests
{
    [Fact]
    public void On_a_fresh_folder_it_starts_a_tournament_plays_its_rounds_until_a_loss_and_prints_the_same_twice()
    {
        var first = BattleCommandTests.RunHost("battle", "--tournament", "--seed", "6");
        var second = BattleCommandTests.RunHost("battle", "--tournament", "--seed", "6");

        Assert.True(first.Code == 0, first.Error);
        Assert.Equal(first.Output, second.Output);
        var output = first.Output;
        Assert.StartsWith("tournament on normal, seed 6", output, StringComparison.Ordinal);
        // The first round is won, the quarter final lost; each names its opponent, its battle and what the opponent did.
        var rounds = Regex.Matches(output, @"^round (\d)    (.+): (.+) \(([A-Z0-9]+), (BOTTOM|MID|TOP)\)$", RegexOptions.Multiline);
        Assert.Equal(new[] { "First Round", "Quarter Finals" }, rounds.Select(round => round.Groups[2].Value));
        Assert.Equal(new[] { "BOTTOM", "MID" }, rounds.Select(round => round.Groups[5].Value));
        Assert.Equal(new[] { "friendly", "enemy" }, Regex.Matches(output, @"^winner     (\w+)$", RegexOptions.Multiline).Select(winner => winner.Groups[1].Value));
        Assert.Equal(2, Regex.Matches(output, @"^battle Tournament/\w+ on normal, seed 6$", RegexOptions.Multiline).Count);
        Assert.Equal(2, Regex.Matches(output, @"^taunts     \d+: "".+""", RegexOptions.Multiline).Count);
        Assert.Equal(2, Regex.Matches(output, @"^takeovers  (none|\d+: [A-Z]+ \d+)", RegexOptions.Multiline).Count);
        Assert.Contains($"result     lost the Quarter Finals to {rounds[1].Groups[3].Value}", output, StringComparison.Ordinal);
        Assert.Contains("crowns     normal 0, hard 0, insane 0", output, StringComparison.Ordinal);
        Assert.Contains("avatars    Miner", output, StringComparison.Ordinal);
        // Without --data the clock is the fixed start, and the wait starts at the loss.
        Assert.EndsWith("wait       03:00:00 before the next tournament may start", output.TrimEnd(), StringComparison.Ordinal);
        // What the machine took is left out, so the same arguments print the same.
        Assert.DoesNotContain("wall time", output, StringComparison.Ordinal);
        Assert.DoesNotContain("cpu time", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_running_tournament_in_a_players_folder_goes_on_at_its_round_and_the_crown_is_received_once()
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            // A hard tournament one round from the crown, with a crown won before.
            BattleFixture.CreateHost(dataDirectory: data, testContent: false);
            TournamentData.Load();
            TournamentData.StartTournament(1);
            TournamentData.crownsNormal = 1;
            TournamentData.tier = 1;
            TournamentData.Save();
            var finalist = TournamentData.GetOpponent(0)!;

            var (code, output, error) = BattleCommandTests.RunHost("battle", "--tournament", "--data", data, "--seed", "3", "--json");

            Assert.True(code == 0, error);
            using var run = JsonDocument.Parse(output);
            var root = run.RootElement;
            Assert.Equal("hard", root.GetProperty("difficulty").GetString());
            var round = Assert.Single(root.GetProperty("rounds").EnumerateArray());
            // The round is printed as the battle command prints a battle, with the round's opponent and doings.
            Assert.Equal(finalist.type.ToString(), round.GetProperty("opponent").GetString());
            Assert.Equal("TOP", round.GetProperty("opponentTier").GetString());
            Assert.Equal(1, round.GetProperty("tier").GetInt32());
            Assert.StartsWith("Tournament/", round.GetProperty("level").GetString(), StringComparison.Ordinal);
            Assert.Equal("friendly", round.GetProperty("winner").GetString());
            Assert.Equal(16, round.GetProperty("stateHash").GetString()!.Length);
            Assert.True(round.GetProperty("friendly").GetProperty("trained").EnumerateObject().Any());
            Assert.Equal(JsonValueKind.Array, round.GetProperty("spells").ValueKind);
            Assert.False(round.TryGetProperty("wallSeconds", out _));
            Assert.False(round.TryGetProperty("cpuSeconds", out _));
            Assert.Equal("crown", root.GetProperty("result").GetString());
            Assert.Equal(2, root.GetProperty("crowns").GetProperty("hard").GetInt32() + root.GetProperty("crowns").GetProperty("normal").GetInt32());
            Assert.Equal(new[] { "Miner", "Zazedazavo", "Zazarodu" }, root.GetProperty("avatarsUnlocked").EnumerateArray().Select(name => name.GetString()));
            Assert.Equal(new[] { "Zazarodu" }, root.GetProperty("newAvatars").EnumerateArray().Select(name => name.GetString()));
            // A player's folder lives in real time: the wait runs from the crown.
            Assert.InRange(root.GetProperty("secondsToWait").GetInt64(), TournamentData.SECONDS_TO_WAIT - 60, TournamentData.SECONDS_TO_WAIT);

            // The crown's result waits on the tournament's screen for the player: a second run plays no round.
            var again = BattleCommandTests.RunHost("battle", "--tournament", "--data", data, "--seed", "3");

            Assert.True(again.Code == 0, again.Error);
            Assert.Contains("result     no round played: the crown won, waiting for a tap on its result screen (menu: Tournament, ContinueToTournament, then key:Mouse0)", again.Output, StringComparison.Ordinal);
            Assert.Contains("crowns     normal 1, hard 1, insane 0", again.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("round 1", again.Output, StringComparison.Ordinal);
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Theory]
    // the button the line names that answers the lost result, whether the tutorial was seen (the main menu asks
    // first while it is not), the gems the player holds, and what progress then says of the tournament: given
    // up, the wait from the loss; continued for the gems, the lost round again
    [InlineData("GiveUpButton", false, 0, "the next may start ")]
    [InlineData("ContinueButton", false, 100, "on normal, round Quarter Finals (tier 3)")]
    [InlineData("GiveUpButton", true, 0, "the next may start ")]
    public void A_lost_result_not_yet_answered_is_named_with_its_two_choices_and_the_presses_that_answer_it(string button, bool tutorialSeen, int gems, string after)
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            // A normal tournament lost in its quarter final, whose result screen has not been answered.
            BattleFixture.CreateHost(dataDirectory: data, testContent: false);
            TournamentData.Load();
            TournamentData.StartTournament(0);
            TournamentData.tier = 3;
            TournamentData.FinishTournament();
            ShopData.Load();
            ShopData.gems = gems;
            ShopData.Save();
            if (tutorialSeen)
            {
                CampaignData.SetTutorialSeen();
            }
            var way = tutorialSeen ? "Tournament" : "Tournament, ContinueToTournament";
            var waiting = "lost in the Quarter Finals, waiting for Continue or Give up on its result screen (menu: " + way + ", then ContinueButton or GiveUpButton)";

            var progress = BattleCommandTests.RunHost("progress", "--data", data);
            var run = BattleCommandTests.RunHost("battle", "--tournament", "--data", data);
            // The menu is pressed the way the line says.
            var presses = way.Split(", ").Append(button).SelectMany(name => new[] { "--press", name });
            var menu = BattleCommandTests.RunHost(["menu", "--data", data, .. presses]);
            var answered = BattleCommandTests.RunHost("progress", "--data", data);

            Assert.StartsWith("tournament: crowns 0 normal, 0 hard, 0 insane; " + waiting + ", the next may start ", TournamentOf(progress.Output), StringComparison.Ordinal);
            Assert.True(run.Code == 0, run.Error);
            Assert.Contains("result     no round played: " + waiting + Environment.NewLine, run.Output, StringComparison.Ordinal);
            Assert.True(menu.Code == 0, menu.Error);
            Assert.StartsWith("tournament: crowns 0 normal, 0 hard, 0 insane; " + after, TournamentOf(answered.Output), StringComparison.Ordinal);
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    private static string TournamentOf(string progress) =>
        progress.Split(Environment.NewLine).Single(line => line.StartsWith("tournament: ", StringComparison.Ordinal));

    [Fact]
    public void A_round_at_the_limits_stops_the_run_and_the_tournament_stays_at_that_round()
    {
        var data = BattleFixture.NewDataDirectory();
        try
        {
            var (code, output, error) = BattleCommandTests.RunHost("battle", "--tournament", "--data", data, "--max-minutes", "1", "--json");

            Assert.True(code == 0, error);
            using var document = JsonDocument.Parse(output);
            var root = document.RootElement;
            Assert.Equal("stopped", root.GetProperty("result").GetString());
            var round = Assert.Single(root.GetProperty("rounds").EnumerateArray());
            Assert.Equal("none", round.GetProperty("winner").GetString());
            Assert.InRange(round.GetProperty("gameSeconds").GetSingle(), 60f, 61f);
            Assert.Equal(JsonValueKind.Null, root.GetProperty("secondsToWait").ValueKind);

            // The limit holds per round: the next run plays the same first round again, to its end.
            var again = BattleCommandTests.RunHost("battle", "--tournament", "--data", data, "--seed", "6");

            Assert.True(again.Code == 0, again.Error);
            Assert.Contains("round 1    First Round: " + round.GetProperty("opponentName").GetString(), again.Output, StringComparison.Ordinal);
            Assert.Matches(@"(?m)^winner     (friendly|enemy)$", again.Output);
        }
        finally
        {
            BattleFixture.DeleteDataDirectory(data);
        }
    }

    [Theory]
    [InlineData("--level GreenField", "kelvaro: --level cannot be given with --tournament, which plays the levels its rounds draw on the tournament's own slot")]
    [InlineData("--slot 1", "kelvaro: --slot cannot be given with --tournament, which plays the levels its rounds draw on the tournament's own slot")]
    [InlineData("--difficulty easy", "kelvaro: --difficulty must be normal, hard or insane, not 'easy'")]
    [InlineData("--endless", "kelvaro: --endless cannot be given with --tournament, which plays the levels its rounds draw on the tournament's own slot")]
    public void An_option_that_does_not_go_with_the_tournament_is_one_line_and_exit_code_2(string options, string line)
    {
        var (code, output, error) = BattleCommandTests.RunHost(new[] { "battle", "--tournament" }.Concat(options.Split(' ')).ToArray());

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Equal(line, error.TrimEnd());
    }
}
