using System.Globalization;
using System.Text;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// What <c>scene Game --start</c> adds: it presses the briefing scroll's button once the battle is set up,
/// queues the asked-for kinds for both sides, and prints each side's gold, population, units and queue once
/// per second of game time.
/// </summary>
internal sealed class BattleWatch
{
    private readonly Unit.Type[] toQueue;
    private bool started;
    private int lastReportedSecond = -1;

    public BattleWatch(Unit.Type[] toQueue)
    {
        this.toQueue = toQueue;
    }

    /// <summary>Reads a list such as "MINER,ZAZEDAZAVO"; a name that is no unit kind gives an error and null.</summary>
    public static Unit.Type[]? ParseKinds(string? text, TextWriter error)
    {
        var kinds = new List<Unit.Type>();
        foreach (var name in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Enum.TryParse<Unit.Type>(name, ignoreCase: true, out var kind) || !Enum.IsDefined(kind))
            {
                error.WriteLine($"kelvaro: '{name}' is no unit kind");
                return null;
            }
            kinds.Add(kind);
        }
        return kinds.ToArray();
    }

    /// <summary>Called after every frame.</summary>
    public void AfterFrame(TextWriter output)
    {
        var game = Game.instance;
        if (!game || game.friendlyTeam is null || game.enemyTeam is null)
        {
            return;
        }
        if (!started)
        {
            if (!UiDriver.Press("StartOfGameScroll/StartButton") && !game.hasStarted)
            {
                return;
            }
            started = true;
            foreach (var kind in toQueue)
            {
                game.friendlyTeam.QueueUnit(kind);
                game.enemyTeam.QueueUnit(kind);
            }
            output.WriteLine("battle started; queued for both sides: " + (toQueue.Length == 0 ? "nothing" : string.Join(", ", toQueue)));
        }
        var second = (int)MathF.Floor(Time.timeSinceLevelLoad);
        if (second == lastReportedSecond)
        {
            return;
        }
        lastReportedSecond = second;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t={Time.timeSinceLevelLoad,6:F2}  friendly {Describe(game.friendlyTeam)}  |  enemy {Describe(game.enemyTeam)}"));
    }

    private static string Describe(Team team)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"gold {team.gold,5} pop {team.population,2}/{Game.POPULATION_LIMIT} units");
        var counted = false;
        foreach (var kind in Enum.GetValues<Unit.Type>())
        {
            var count = team.NumberOfUnitsOfType(kind);
            if (count > 0 && kind != Unit.Type.STATUE)
            {
                text.Append(CultureInfo.InvariantCulture, $" {kind}x{count}");
                counted = true;
            }
        }
        if (!counted)
        {
            text.Append(" none");
        }
        text.Append(CultureInfo.InvariantCulture, $" queue {team.buildQueue.Count}");
        return text.ToString();
    }
}
