/*
 * Checks the spell templates, one case per JSON file directly in the Spells folder. SpellTemplates
 * lists the file names, and both theories load the Spell of that name on a new host. One compares
 * its item with the other spells, the other its summons with the unit templates.
 */
namespace Kelvaro.Tests.Content;

public class SpellTemplateTests
{
    public static TheoryData<string> SpellTemplates()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(BattleFixture.ContentRoot, "Spells"), "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }
        return names;
    }

    [Theory]
    [MemberData(nameof(SpellTemplates))]
    public void Every_spell_template_has_a_positive_cooldown_and_an_item_of_its_own(string name)
    {
        BattleFixture.CreateHost();
        var spell = Resources.Load<Spell>("Spells/" + name);

        Assert.True(spell, "no Spell component");
        Assert.True(spell!.Cooldown > 0f, "cooldown " + spell.Cooldown);
        Assert.NotEqual(ShopData.Item.BASIC_LOOT_BOX, spell.item);
        // The search includes the spell itself, so exactly one match means that no other spell has
        // its item.
        Assert.Single(Resources.LoadAll<Spell>("Spells"), other => other.item == spell.item);
    }

    [Theory]
    [MemberData(nameof(SpellTemplates))]
    public void Every_kind_a_spell_summons_has_a_unit_template(string name)
    {
        BattleFixture.CreateHost();
        var spell = Resources.Load<Spell>("Spells/" + name)!;
        var templates = Resources.LoadAll<Unit>("Units").Select(unit => unit.prefabType).ToHashSet();

        // A spell that summons nothing leaves the list empty and passes.
        var missing = spell.Summons.Distinct().Where(kind => !templates.Contains(kind)).ToList();
        Assert.True(missing.Count == 0, "no template for " + string.Join(", ", missing));
    }
}
