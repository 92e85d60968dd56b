/*
 * Checks the sword unit's campaign upgrades and its leap attack. The upgrade test stores upgrade
 * levels through the battle's setup callback and then readies one instance repeatedly, comparing
 * its stats after each Init. The leap test sets the time of the last leap by hand and calls
 * JumpAttack directly, for a unit steered by the computer and by the player.
 */
namespace Kelvaro.Tests.Units;

public class SwordTests
{
    [Fact]
    public void Upgrades_apply_to_the_player_only_and_start_from_the_template_at_every_readying()
    {
        using var battle = BattleFixture.Start(FieldBattle.Level, () =>
        {
            CampaignData.upgrades[CampaignData.U_ZAZEDAZAVO_SPEED] = 3;
            CampaignData.upgrades[CampaignData.U_ZAZEDAZAVO_SWORD] = 2;
            CampaignData.Save();
        });
        var game = battle.Game;
        var sword = (Zazedazavo)Unit.CreateUnit(Unit.Type.ZAZEDAZAVO)!;
        // The values below must be written before the first Init, because every readying computes
        // its stats from those the unit had then.
        Assert.False(sword.hasInited);
        // Round template values, set before the instance's first readying.
        sword.maxHealth = 100f;
        sword.runningDrag = 5f;
        sword.attackDamage = 10f;
        sword.jumpAttackDamage = 20f;

        // The same pooled instance readied again and again, for either side: health, drag, attack, leap.
        var readyings = new (Team Team, float Health, float Drag, float Attack, float Leap)[]
        {
            (game.friendlyTeam!, 160f, 4.25f, 16f, 32f),
            (game.friendlyTeam!, 160f, 4.25f, 16f, 32f),
            (game.enemyTeam!, 100f, 5f, 10f, 20f),
            (game.friendlyTeam!, 160f, 4.25f, 16f, 32f),
        };
        // The order matters. Upgrading the already upgraded value would give 256 health on the
        // second pass (160 * 1.6), and the enemy's turn must bring back the plain 100.
        foreach (var readying in readyings)
        {
            sword.Init(readying.Team);
            Assert.Equal(readying.Health, sword.maxHealth, 3);
            Assert.Equal(readying.Health, sword.health, 3);
            Assert.Equal(readying.Drag, sword.runningDrag, 3);
            Assert.Equal(readying.Attack, sword.attackDamage, 3);
            Assert.Equal(readying.Leap, sword.jumpAttackDamage, 3);
            Assert.IsType<ZazedazavoAi>(sword.ai);
        }
    }

    [Theory]
    // seconds since the last leap, steered by the player, leaps
    [InlineData(9.99f, false, false)]
    [InlineData(10.01f, false, true)]
    [InlineData(0.5f, true, true)]
    public void A_computer_steered_sword_leaps_only_after_its_cooldown(float sinceLastLeap, bool player, bool leaps)
    {
        using var battle = FieldBattle.Start();
        var sword = (Zazedazavo)FieldBattle.Build(battle.Game.friendlyTeam!, Unit.Type.ZAZEDAZAVO)[0];
        battle.RunSeconds(1);
        if (player)
        {
            UserInterface.instance!.UnitSelected = sword;
        }
        // Backdates the last leap around the 10 second limit: 9.99 is refused and 10.01 allowed,
        // while a selected unit leaps after 0.5.
        sword.lastJumpAttack = Time.time - sinceLastLeap;

        sword.JumpAttack();

        Assert.Equal(leaps, sword.IsInJumpAttack());
        // The achievement belongs to the player's leap, so the computer's successful leap in the
        // second row must leave it locked.
        Assert.Equal(player, AchievementsData.IsUnlocked(AchievementsData.AchievementType.SWORD_JUMP));
        if (leaps)
        {
            Assert.Equal(Time.time, sword.lastJumpAttack);
            // The leap counts as an attack until 80 % of its clip, then it is over.
            Assert.True(sword.IsAttacking(true));
            battle.RunSeconds(sword.skeletonAnimation!.state.GetCurrent(0)!.AnimationEnd);
            Assert.False(sword.IsInJumpAttack());
        }
    }
}
