/*
 * Runs a field battle for each row to check that a skin bought and equipped in the arrange step
 * reaches the units the player builds. One unit of the kind is then queued for both teams, and the
 * gold charged, the queued build time, the piece worn and the poison taken are compared. The enemy
 * team is the control: a bonus or piece that leaked to both sides would fail its half of the
 * checks.
 */
namespace Kelvaro.Tests.Progress.Skins;

public class SkinBattleTests
{
    /// <summary>
    /// A skin the player wears, bought from the real content and equipped before the battle: the player's
    /// units of the kind wear its pieces and get its bonuses, the enemy's the placeholder and none. A free
    /// skin only dresses.
    /// </summary>
    [Theory]
    [InlineData("minerPurple", Unit.Type.MINER, "weapon", false, false, true)]
    [InlineData("zazedazavoLeaf", Unit.Type.ZAZEDAZAVO, "weapon", true, true, false)]
    [InlineData("ridizozaIce", Unit.Type.RIDIZOZA, "Arrow1", false, false, false)]
    [InlineData("archerDefault", Unit.Type.ARCHER, "Quiver1", false, false, false)]
    public void The_players_units_wear_the_skins_pieces_and_bonuses_and_the_enemys_neither(string skinName, Unit.Type kind, string slot, bool cheaper, bool faster, bool resists)
    {
        using var battle = FieldBattle.Start(arrange: () =>
        {
            // The single point pays for the upgrade that Upgrade reports as 1, the same level
            // handed to GetAttachment below. The two must agree, because the level picks the
            // piece.
            CampaignData.upgradePoints = 1;
            Assert.Equal(1, CampaignData.Upgrade(UpgradeOf(kind)));
            Assert.True(SkinData.Purchase(kind, skinName, true));
            Assert.True(SkinData.SetSkin(kind, skinName, true));
        });
        var skin = SkinData.GetCurrentSkin(kind);
        Assert.Equal(skinName, skin.name);
        var template = Unit.GetUnitData(kind)!;
        var friendly = battle.Game.friendlyTeam!;
        var enemy = battle.Game.enemyTeam!;

        foreach (var team in new[] { friendly, enemy })
        {
            // Gold is set right before queueing, so 5000 minus what is left is the price charged.
            team.gold = 5000;
            team.QueueUnit(kind);
        }
        var cost = template.cost;
        Assert.Equal(cheaper ? Unit.CostWithDiscounts(cost, true, false) : cost, 5000 - friendly.gold);
        Assert.Equal(faster ? template.buildTime * 0.5f : template.buildTime, friendly.buildQueue[^1].buildTime);
        Assert.Equal(template.buildTime, enemy.buildQueue[^1].buildTime);

        var ours = FieldBattle.Build(friendly, kind)[0];
        var theirs = FieldBattle.Build(enemy, kind)[0];
        var piece = SkinData.GetAttachment(Enum.Parse<Skin.SkinableUnit>(kind.ToString()), skinName, slot, 1);
        // Without this check an empty lookup could make the comparisons below say nothing about
        // the skin.
        Assert.False(string.IsNullOrEmpty(piece));
        Assert.Same(skin, ours.currentSkin);
        Assert.Equal(piece, ours.skeletonAnimation!.skeleton.GetAttachment(slot));
        Assert.Same(SkinData.None, theirs.currentSkin);
        Assert.NotEqual(piece, theirs.skeletonAnimation!.skeleton.GetAttachment(slot));

        ours.Poison(5);
        theirs.Poison(5);
        // The same 5 poison leaves the minerPurple unit at 0 and its enemy twin at 5.
        Assert.Equal(resists ? 0 : 5, ours.poisonPerPeriod);
        Assert.Equal(5, theirs.poisonPerPeriod);
        Assert.DoesNotContain(Debug.Entries, entry => entry.Message.StartsWith("Can't find skin", StringComparison.Ordinal));
    }

    // The upgrade whose level picks the piece of the slot each row looks at.
    private static string UpgradeOf(Unit.Type kind) => kind switch
    {
        Unit.Type.MINER => CampaignData.U_MINER_PICKAXE,
        Unit.Type.ZAZEDAZAVO => CampaignData.U_ZAZEDAZAVO_SWORD,
        Unit.Type.RIDIZOZA => CampaignData.U_RIDIZOZA_SHIELD,
        _ => CampaignData.U_ZAZARODU_ARROW,
    };
}
