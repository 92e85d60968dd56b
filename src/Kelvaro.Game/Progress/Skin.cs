namespace Kelvaro;

/// <summary>
/// One unit skin: a stored data asset whose name is its identity (the key in saved records and every
/// lookup). It maps skeleton slots to attachments by upgrade level and carries the battle bonus flags.
/// </summary>
public class Skin : Asset
{
    /// <summary>The unit kinds that wear skins.</summary>
    public enum SkinableUnit
    {
        MINER = 0,
        ZAZEDAZAVO = 1,
        ARCHER = 2,
        RIDIZOZA = 3,
        CASTLE_ARCHER = 4,
        GIANT = 5,
        RAREVUDA = 6,
        STATUE = 7,
    }

    /// <summary>The kind the skin belongs to.</summary>
    public SkinableUnit unit;

    /// <summary>Price in gems; 0 makes the skin free, owned by everybody and worn by default.</summary>
    [Min(0)]
    public int cost;

    [ContentKey(ContentKeys.Term)]
    public string title = "";
    [ContentKey(ContentKeys.Term)]
    public string description = "";

    /// <summary>Attachments of the slot "weapon", index = upgrade level.</summary>
    public List<string> weaponAttachments = new();

    /// <summary>Attachments of the slot "bag".</summary>
    public List<string> bagAttachments = new();

    /// <summary>Attachments of the slot "Quiver1".</summary>
    public List<string> quiverAttachments = new();

    /// <summary>Attachments of the slot "helm".</summary>
    public List<string> helmetAttachments = new();

    /// <summary>Attachments of the slot "Arrow1" (the spear unit's shield).</summary>
    public List<string> arrowAttachments = new();

    public bool hasLifeSteal;
    public bool hasDamageReflect;
    public bool hasIncreasedBuildSpeed;
    public bool hasStunReduction;
    public bool hasSlowWhenDamageEnemy;
    public bool hasBonusToZombie;
    public bool isResistantToPoison;
    public bool hasBuildCostDecrease;
    public bool hasExtraHealth;
    public bool hasUserControlledBurn;
    public bool hasUserControlledSpeedAndAttackSpeed;
    public bool hasUserControlledFreeze;
    public bool hasUserControlledSplash;
    public bool hasUserControlledExtraSpeed;

    /// <summary>
    /// The skin's family word: its name from the first upper-case letter on, that letter in lower case
    /// ("minerIce" gives "ice"); the whole name when it has no upper-case letter.
    /// </summary>
    public new string GetType()
    {
        for (var i = 0; i < name.Length; i++)
        {
            if (char.IsUpper(name[i]))
            {
                return char.ToLowerInvariant(name[i]) + name.Substring(i + 1);
            }
        }
        return name;
    }

    /// <summary>The attachment list of a slot; none for a slot the skins do not dress.</summary>
    public List<string>? GetSlotAttachments(string slotName) => slotName switch
    {
        "weapon" => weaponAttachments,
        "bag" => bagAttachments,
        "Quiver1" => quiverAttachments,
        "helm" => helmetAttachments,
        "Arrow1" => arrowAttachments,
        _ => null,
    };
}
