/*
 * Compares the armory's button table in the loaded Army scene with the campaign's own upgrade
 * tables: the scene is opened, the tables are initialised, then each entry's key, button and
 * caption is checked.
 */
namespace Kelvaro.Tests.Screens;

public class ArmyContentTests
{
    [Fact]
    public void The_armory_has_a_button_for_each_campaign_upgrade_with_the_giant_at_entry_13()
    {
        ArmyHub.Open();
        CampaignData.InitUpgrades();
        var buttons = ArmyHub.Armory.upgradeButtons;

        // Fourteen is the shortest length at which index 13, the giant's entry read below, exists.
        Assert.True(buttons.Length >= 14, buttons.Length + " upgrade buttons");
        Assert.All(buttons, entry =>
        {
            Assert.True(entry.upgrade != ArmoryMenu.BARRICADE && CampaignData.upgradeDescriptions.ContainsKey(entry.upgrade), "unknown upgrade key " + entry.upgrade);
            Assert.True(entry.button, entry.upgrade + " has no button");
        });
        // Equal counts mean that no upgrade key is bound to two buttons.
        Assert.Equal(buttons.Length, buttons.Select(entry => entry.upgrade).Distinct().Count());
        Assert.Equal(CampaignData.U_GIANT_HEALTH, buttons[ArmoryMenu.GIANT_BUTTON_ENTRY].upgrade);
        // Each caption reads its upgrade's title term, the barricade's too, in whatever language is chosen.
        var captions = buttons.Select(entry => (entry.upgrade, entry.button!.gameObject))
            .Append((ArmoryMenu.BARRICADE, ArmyHub.Armory.endlessNightsBarricadeUpgrade!.gameObject));
        Assert.All(captions, caption => Assert.Equal(CampaignData.GetUpgradeTitle(caption.Item1), caption.Item2.GetComponentInChildren<Text>(true)!.term));
    }
}
