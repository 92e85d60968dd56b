namespace Kelvaro;

/// <summary>
/// One unit skin: a stored data asset whose name is its identity (the key in saved records and every
/// lookup). It maps skeleton slots to attachments by upgrade level and carries the battle bonus flags.
/// </summary>
public class Skin : Asset
{
    /// <summary>The asset kind of skin files ("kind": "Skin").</summary>
    public const string Kind = "Skin";

    /// <summary>One skeleton slot and the attachments a skin puts into it, index = upgrade level.</summary>
    public class SlotMapping
    {
        /// <summary>Pairs a slot with its attachments; an absent list becomes an empty one.</summary>
        public SlotMapping(string slotName, List<string>? attachments)
        {
            this.slotName = slotName;
            this.attachments = attachments ?? new List<string>();
        }

        public string slotName;
        public List<string> attachments;
    }

    // Made on first use and kept: units ask for their pieces every time they are readied.
    private SlotMapping[]? slotMappings;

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

    /// <summary>Display title; the skin shop also picks the bonus lines it shows by it.</summary>
    public string title = "";

    /// <summary>Description, lines separated by a line break.</summary>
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

    /// <summary>
    /// The five slot mappings in the order weapon, bag, helmet, quiver, arrow, each with the skin's list for
    /// the slot. The same array every call; its lists are the skin's own.
    /// </summary>
    public SlotMapping[] GetAllSlotMappings() => slotMappings ??=
    [
        new SlotMapping(Unit.SLOT_WEAPON, weaponAttachments),
        new SlotMapping(Unit.SLOT_BAG, bagAttachments),
        new SlotMapping(Unit.SLOT_HELMET, helmetAttachments),
        new SlotMapping(Unit.SLOT_QUIVER, quiverAttachments),
        new SlotMapping(Unit.SLOT_ARROW, arrowAttachments),
    ];

    /// <summary>
    /// The unit kind whose saved choices a skin kind's skins are kept under: the four fighting kinds map to
    /// themselves; the miner, the castle archer, the giant, the statue and any other value to the miner.
    /// </summary>
    public static Unit.Type GetTypeFromSkinnableUnit(SkinableUnit unit) => unit switch
    {
        SkinableUnit.ZAZEDAZAVO => Unit.Type.ZAZEDAZAVO,
        SkinableUnit.ARCHER => Unit.Type.ARCHER,
        SkinableUnit.RIDIZOZA => Unit.Type.RIDIZOZA,
        SkinableUnit.RAREVUDA => Unit.Type.RAREVUDA,
        _ => Unit.Type.MINER,
    };
}
