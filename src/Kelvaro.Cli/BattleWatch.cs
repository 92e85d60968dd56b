using System.Globalization;
using System.Text;
using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// What <c>scene Game --start</c> adds: it presses the briefing scroll's button once the battle is set up,
/// queues the asked-for kinds for both sides, reports each kind a side refused and why, and prints each
/// side's gold, population, units and queue once per second of game time.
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
            var queued = new List<string>();
            foreach (var kind in toQueue)
            {
                var friendly = Queue(game.friendlyTeam, kind, "friendly", output);
                var enemy = Queue(game.enemyTeam, kind, "enemy", output);
                if (friendly || enemy)
                {
                    queued.Add(friendly && enemy ? kind.ToString() : $"{kind} ({(friendly ? "friendly" : "enemy")} only)");
                }
            }
            output.WriteLine("battle started; queued: " + (queued.Count == 0 ? "nothing" : string.Join(", ", queued)));
        }
        var second = (int)MathF.Floor(Time.timeSinceLevelLoad);
        if (second == lastReportedSecond)
        {
            return;
        }
        lastReportedSecond = second;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t={Time.timeSinceLevelLoad,6:F2}  friendly {Describe(game.friendlyTeam)}  |  enemy {Describe(game.enemyTeam)}"));
    }

    /// <summary>
    /// Queues the kind for the side as a build button would; a refusal is one line with its reason: a kind
    /// the level does not let the side build (locked), a kind with no template, not enough gold, or a full
    /// population. True when the kind was queued.
    /// </summary>
    private static bool Queue(Team team, Unit.Type kind, string side, TextWriter output)
    {
        var reason = "";
        var template = Unit.GetUnitData(kind);
        if (Array.IndexOf(team.teamVariables.unitTypes, kind) < 0)
        {
            reason = "kind locked on this level";
        }
        else if (!template)
        {
            reason = "no unit template for the kind";
        }
        else
        {
            var before = team.buildQueue.Count;
            team.QueueUnit(kind);
            if (team.buildQueue.Count > before)
            {
                return true;
            }
            // The team tests gold first; a unit that fits the population was refused for its price.
            reason = team.population + template.population > Game.POPULATION_LIMIT
                ? string.Create(CultureInfo.InvariantCulture, $"population full ({team.population} + {template.population} > {Game.POPULATION_LIMIT})")
                : string.Create(CultureInfo.InvariantCulture, $"not enough gold (has {team.gold})");
        }
        output.WriteLine($"refused {kind} for {side}: {reason}");
        return false;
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
