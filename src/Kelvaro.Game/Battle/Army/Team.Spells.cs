namespace Kelvaro;

/// <summary>
/// The team's spell table: the live spell of each item it has cast, which the kinds ask for their
/// factors (a rage, a madness, a gold rush) while it lasts.
/// </summary>
public partial class Team
{
    /// <summary>The live spell of each item this team has cast; at most one per item.</summary>
    public Dictionary<ShopData.Item, Spell> spells = new(EnumComparer<ShopData.Item>.Instance);

    /// <summary>True while the item has a live spell in the table.</summary>
    public bool IsSpellActive(ShopData.Item item) => GetSpell(item) != null;

    /// <summary>The item's live spell, or none.</summary>
    public Spell? GetSpell(ShopData.Item item)
    {
        // The kinds ask every step; most battles see no spell at all.
        if (spells.Count == 0)
        {
            return null;
        }
        if (spells.TryGetValue(item, out var spell) && spell)
        {
            return spell;
        }
        return null;
    }

    /// <summary>Makes the spell the entry of its item; a second spell of the item replaces the first.</summary>
    public void RegisterSpell(Spell spell) => spells[spell.item] = spell;

    /// <summary>
    /// Takes the spell's entry out, but only while it is still the entry: an older spell replaced by a newer
    /// one must not, when it ends, unregister the newer one, whose factors would stop working early.
    /// </summary>
    public void UnregisterSpell(Spell spell)
    {
        if (spells.TryGetValue(spell.item, out var entry) && ReferenceEquals(entry, spell))
        {
            spells.Remove(spell.item);
        }
    }
}
