using Xunit.Abstractions;

namespace Kelvaro.Tests.Battle;

/// <summary>
/// A minute of Level3 in the shipped battle scene, the player's side played only by fingers on a phone's
/// screen: the build buttons, the stance toggles, a tap that takes control of a unit, the joystick, the
/// attack button, the deselect button, a bow drawn by dragging and a spell card. Each step checks what its
/// touches did and notes it in the battle's log, which the test prints.
/// </summary>
public class PlayedByTouchTests
{
    private const ShopData.Item Spell = ShopData.Item.SPAWN_VILOMERA;

    private readonly ITestOutputHelper output;

    public PlayedByTouchTests(ITestOutputHelper output)
    {
        this.output = output;
    }

    [Fact]
    public void A_minute_of_level_3_played_by_touch_trains_steers_attacks_shoots_and_casts()
    {
        using var battle = TouchBattle.Start("Level3", 3);
        try
        {
            TrainMinersAndSwords(battle);
            ToggleTheStances(battle);
            var sword = TakeControlOfASword(battle);
            RunTheSteeredUnitWithTheJoystick(battle, sword);
            AttackWithTheAttackButton(battle, sword);
            var archer = TrainAnArcher(battle);
            CastASpellFromItsCard(battle);
            ShootAnArrowByDrag(battle, archer);

            Assert.True(battle.RunUntil(static () => Time.timeSinceLevelLoad >= 60f, 60f), "the minute did not pass");
            battle.NoteStanding();
        }
        finally
        {
            output.WriteLine(battle.ToString());
        }

        Assert.True(battle.Trained.GetValueOrDefault(Unit.Type.MINER) >= 1, battle.ToString());
        Assert.True(battle.Trained.GetValueOrDefault(Unit.Type.ZAZEDAZAVO) >= 2, battle.ToString());
        Assert.True(battle.Trained.GetValueOrDefault(Unit.Type.ARCHER) >= 1, battle.ToString());
        foreach (var shown in new[] { "trained friendly MINER", "trained friendly ARCHER", "under control: ZAZEDAZAVO", "under control: ARCHER", "moved", "attacking", "cast " + Spell, "arrow shot by drag" })
        {
            Assert.Contains(battle.Log, line => line.Contains(shown, StringComparison.Ordinal));
        }
        // No callback of the game failed along the way.
        FieldBattle.AssertNoErrors();
    }

    /// <summary>A miner and two swords from the build buttons: 150 + 2 × 125 of the 500 starting gold.</summary>
    private static void TrainMinersAndSwords(TouchBattle battle)
    {
        var gold = battle.Friendly.gold;
        battle.Touch("BuildButtons/Miner");
        battle.Touch("BuildButtons/Zazedazavo");
        battle.Touch("BuildButtons/Zazedazavo");
        Assert.Equal(1, battle.Friendly.numberOfUnitsInBuildQueues[Unit.Type.MINER] + battle.Trained.GetValueOrDefault(Unit.Type.MINER));
        Assert.Equal(2, battle.Friendly.numberOfUnitsInBuildQueues[Unit.Type.ZAZEDAZAVO] + battle.Trained.GetValueOrDefault(Unit.Type.ZAZEDAZAVO));
        Assert.True(battle.Friendly.gold <= gold - 400 + 20, "the queued units were not paid for");
        battle.Note("queued MINER, ZAZEDAZAVO, ZAZEDAZAVO");
    }

    /// <summary>The attack toggle sends the army out; the defend toggle brings it back to its wall.</summary>
    private static void ToggleTheStances(TouchBattle battle)
    {
        battle.Touch("Stances/Attack");
        Assert.Equal(Team.Stance.ATTACK, battle.Friendly.stance);
        battle.Note("stance " + battle.Friendly.stance);
        battle.RunSeconds(1f);
        battle.Touch("Stances/Defend");
        Assert.Equal(Team.Stance.DEFEND, battle.Friendly.stance);
        battle.Note("stance " + battle.Friendly.stance);
    }

    /// <summary>Once a sword stands on the field, a tap on it takes it under control and brings up its panel.</summary>
    private static Unit TakeControlOfASword(TouchBattle battle)
    {
        Assert.True(battle.RunUntil(() => battle.FriendlyOf(Unit.Type.ZAZEDAZAVO), 15f), "no sword was trained");
        // Out of the castle and at its post first.
        battle.RunSeconds(3f);
        var sword = battle.FriendlyOf(Unit.Type.ZAZEDAZAVO)!;
        battle.TapWorld(sword.transform.position);
        Assert.Same(sword, battle.Input.UnitSelected);
        AssertPanelShown(battle, Hud.instance!.zazedazavoControls!);
        return sword;
    }

    /// <summary>The panel of the unit under control comes up with the next physics step.</summary>
    private static void AssertPanelShown(TouchBattle battle, Controls panel)
    {
        Assert.True(battle.RunUntil(() => Hud.instance!.currentControls == panel, 0.1f), panel.name + " did not come up\n" + battle);
        Assert.True(panel.gameObject.activeSelf);
    }

    /// <summary>A finger on the joystick pushed toward the enemy runs the steered unit that way.</summary>
    private static void RunTheSteeredUnitWithTheJoystick(TouchBattle battle, Unit unit)
    {
        var start = unit.transform.position;
        var middle = TouchBattle.ScreenPointOf("ZazedazavoControls/Joystick");
        TouchBattle.Press(0, middle);
        battle.RunFrames(1);
        TouchBattle.Move(0, middle + new Vector2(battle.Friendly.direction * 60f, 0f));
        battle.RunSeconds(1.5f);
        TouchBattle.Release(0);
        battle.RunFrames(1);
        var moved = unit.transform.position - start;
        battle.Note($"moved {TouchBattle.Describe(unit)} by ({moved.x:0.0}, {moved.y:0.0})");
        Assert.True(moved.x * battle.Friendly.direction > 1f, battle.ToString());
        Assert.True(Mathf.Abs(moved.y) < 0.5f, battle.ToString());
    }

    /// <summary>A finger held on the attack button swings the steered unit's weapon.</summary>
    private static void AttackWithTheAttackButton(TouchBattle battle, Unit unit)
    {
        var button = TouchBattle.Widget("ZazedazavoControls/AttackButton").GetComponent<Animator>()!;
        TouchBattle.Press(1, TouchBattle.ScreenPointOf(button.gameObject));
        var attacked = battle.RunUntil(() => unit.IsAttacking(false), 0.5f);
        var pressed = button.GetCurrentAnimatorStateInfo(0).IsName("Pressed");
        if (attacked)
        {
            battle.Note($"attacking: {TouchBattle.Describe(unit)}, the button held in its \"{(pressed ? "Pressed" : "Idle")}\" state");
        }
        battle.RunSeconds(0.5f);
        TouchBattle.Release(1);
        battle.RunFrames(1);
        Assert.True(pressed, battle.ToString());
        Assert.True(attacked, battle.ToString());
    }

    /// <summary>The archer's 300 gold comes from the miners' deliveries; its button queues it then.</summary>
    private static Unit TrainAnArcher(TouchBattle battle)
    {
        Assert.True(battle.RunUntil(() => battle.Friendly.gold >= 300, 30f), "the miners brought in too little for an archer");
        battle.Touch("BuildButtons/Archer");
        Assert.Equal(1, battle.Friendly.numberOfUnitsInBuildQueues[Unit.Type.ARCHER]);
        battle.Note("queued ARCHER");
        Assert.True(battle.RunUntil(() => battle.FriendlyOf(Unit.Type.ARCHER), 15f), "the archer was not trained");
        return battle.FriendlyOf(Unit.Type.ARCHER)!;
    }

    /// <summary>
    /// The deselect button gives the sword back to its commander; a tap on the archer takes it, and a drag
    /// back and down on the right of the screen draws its bow, which the lifted finger lets go: an arrow
    /// flies toward the enemy.
    /// </summary>
    private static void ShootAnArrowByDrag(TouchBattle battle, Unit archer)
    {
        battle.Touch("HUD/DeselectButton");
        Assert.Null(battle.Input.UnitSelected);
        // Out of the castle and at its post first.
        battle.RunSeconds(3f);
        battle.TapWorld(archer.transform.position);
        Assert.Same(archer, battle.Input.UnitSelected);
        var panel = Hud.instance!.archerControls!;
        AssertPanelShown(battle, panel);

        // Down and back from the enemy is a shot up and toward it, like a slingshot.
        var start = new Vector2(1400f, 500f);
        var pull = new Vector2(-battle.Friendly.direction * 300f, -300f);
        battle.DragAndHold(start, start + pull, 20);
        battle.RunSeconds(0.5f);
        Assert.True(((Archer)archer).IsDrawingBowBack(), battle.ToString());
        battle.Note($"drawing: {TouchBattle.Describe(archer)}, power {((Archer)archer).drawPower:0.00}, aim {((Archer)archer).targetAim:0}°");
        TouchBattle.Release(0);
        Assert.True(battle.RunUntil(() => panel.arrow, 2f), "no arrow was shot\n" + battle);
        var arrow = panel.arrow!.GetComponent<Arrow>()!;
        var from = arrow.transform.position;
        Assert.Same(battle.Friendly, arrow.team);
        battle.Note($"arrow shot by drag from x {from.x:0.0}");
        Assert.True(battle.RunUntil(() => !arrow || arrow.HasStopped, 5f), "the arrow never came down\n" + battle);
        Assert.True(arrow, "the arrow went before it came down\n" + battle);
        var landed = arrow.transform.position;
        battle.Note($"arrow down at x {landed.x:0.0}");
        // A full draw at 45 degrees carries about 23 units over level ground.
        Assert.InRange((landed.x - from.x) * battle.Friendly.direction, 15f, 30f);
    }

    /// <summary>An item placed in the inventory shows its card; a tap on the card casts its spell for the player's team.</summary>
    private static void CastASpellFromItsCard(TouchBattle battle)
    {
        ShopData.GiveItem(Spell, 1);
        HudInventory.instance!.UpdateInventory();
        battle.RunFrames(1);
        battle.Touch("InventoryHud/Cards/" + Spell);
        var spell = battle.Friendly.GetSpell(Spell);
        Assert.True(spell, "the card's touch cast nothing\n" + battle);
        battle.Note($"cast {Spell} for the friendly team");
        Assert.False(battle.Enemy.IsSpellActive(Spell));
        Assert.Equal(0, ShopData.GetNumberOfItemInInventory(Spell));
    }
}
