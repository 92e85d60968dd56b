using Kelvaro.Engine;

namespace Kelvaro.Cli;

/// <summary>
/// The host's player for the endless nights, where no computer commander acts (a night is no STANDARD level).
/// Through the HUD, as a player does, it holds the defend stance with its toggle, so the army stands before its
/// wall while the undead come, and every two seconds with an empty queue it trains as the commander would: the
/// first kind in the buy order that is short of the level's friendly build target and that it can pay for (a
/// short kind too dear for now keeps it from the extras below), and once every target is met one of each
/// fighting kind, as far as gold and population go. A kind whose button is hidden or shows its lock is passed
/// by. It plays the whole night: it never hands the battle over.
/// </summary>
internal sealed class EndlessPlayer : LessonPlayer
{
    private float lastBuildTime = float.NegativeInfinity;

    /// <summary>The friendly side's kinds in the commander's buy order, sorted at the first build step.</summary>
    private Unit.Type[]? kinds;

    protected override bool Step(Hud hud)
    {
        var game = Game.instance!;
        var team = game.friendlyTeam;
        // The HUD takes presses only while the battle runs at full speed: not under the briefing scroll or a pause.
        if (team is null || !game.hasStarted || Time.timeScale != 1f)
        {
            return false;
        }
        if (team.stance != Team.Stance.DEFEND)
        {
            Press(hud.defendButton);
        }
        if (team.buildQueue.Count == 0 && Time.time - lastBuildTime > TeamAi.BUILD_PERIOD)
        {
            lastBuildTime = Time.time;
            BuildStep(hud, team);
        }
        return false;
    }

    /// <summary>One build step: a short kind first; with none short, one more of each fighting kind.</summary>
    private void BuildStep(Hud hud, Team team)
    {
        if (kinds is null)
        {
            kinds = (Unit.Type[])team.teamVariables.unitTypes.Clone();
            Array.Sort(kinds, TeamAi.CompareUnitTypes);
        }
        var allMet = true;
        foreach (var kind in kinds)
        {
            var button = BuildButtonOf(hud, kind);
            var template = Unit.GetUnitData(kind);
            if (!button || !template || team.NumberOfUnitsOfType(kind) >= Level.GetTeamAiBuildTargetForUnit(team, kind))
            {
                continue;
            }
            if (CanPay(team, template!))
            {
                Press(button);
                return;
            }
            allMet = false;
        }
        if (!allMet)
        {
            return;
        }
        foreach (var kind in kinds)
        {
            var button = kind == Unit.Type.MINER ? null : BuildButtonOf(hud, kind);
            var template = button ? Unit.GetUnitData(kind) : null;
            if (template && CanPay(team, template!))
            {
                Press(button);
            }
        }
    }

    /// <summary>The purse and the population have room for one more of the kind: a press the queue takes.</summary>
    private static bool CanPay(Team team, Unit template) =>
        team.gold >= template.GetCost(true) && team.population + Math.Max(template.population, 0) <= Game.POPULATION_LIMIT;

    /// <summary>The shown build button of the kind, when its lock is not shown; none otherwise.</summary>
    private static Button? BuildButtonOf(Hud hud, Unit.Type kind)
    {
        foreach (var button in hud.unitBuildButtons)
        {
            var unitButton = button && button.gameObject.activeInHierarchy ? button.GetComponent<HudUnitButton>() : null;
            if (unitButton && unitButton!.unitType == kind)
            {
                return unitButton.lockimg && unitButton.lockimg!.activeSelf ? null : button;
            }
        }
        return null;
    }
}
