namespace Kelvaro;

/// <summary>
/// The skin store: the skins of each kind (every asset of the folder "Skins") and the skin each kind
/// wears. Held in memory for the run; with no skin assets every kind wears the placeholder.
/// </summary>
public class SkinData : Behaviour
{
    private static readonly Dictionary<Unit.Type, string> currentSkinForEachUnit = new(EnumComparer<Unit.Type>.Instance);
    private static Skin[]? skins;
    private static Skin? none;

    /// <summary>The placeholder skin: no pieces, no bonus. Enemy units wear it; compare by identity.</summary>
    public static Skin None => none ??= new Skin { name = "Default" };

    /// <summary>
    /// The skin a kind wears: the equipped one, else the kind's first free skin (which it equips), else
    /// <see cref="None"/>.
    /// </summary>
    public static Skin GetCurrentSkin(Unit.Type type)
    {
        var all = LoadSkins();
        if (currentSkinForEachUnit.TryGetValue(type, out var equipped))
        {
            foreach (var skin in all)
            {
                if (skin.name == equipped)
                {
                    return skin;
                }
            }
        }
        // The kind's own name, kept by the enum: a unit readied mid-battle looks its skin up without a new string.
        if (!Enum.TryParse<Skin.SkinableUnit>(Enum.GetName(type) ?? type.ToString(), out var kind))
        {
            return None;
        }
        foreach (var skin in all)
        {
            if (skin.unit == kind && skin.cost == 0)
            {
                currentSkinForEachUnit[type] = skin.name;
                return skin;
            }
        }
        return None;
    }

    /// <summary>
    /// The attachment a skin puts into a slot at a level: the entry at the level, or the last one past the
    /// end; empty when the slot lists none; none when the kind or the skin dresses no such slot.
    /// </summary>
    public static string? GetAttachment(Skin.SkinableUnit unit, string skinName, string slotName, int level)
    {
        foreach (var skin in LoadSkins())
        {
            if (skin.unit != unit || skin.name != skinName)
            {
                continue;
            }
            var attachments = skin.GetSlotAttachments(slotName);
            if (attachments is null)
            {
                return null;
            }
            if (attachments.Count == 0)
            {
                return "";
            }
            return attachments[Mathf.Clamp(level, 0, attachments.Count - 1)];
        }
        return null;
    }

    /// <summary>Forgets what each kind wears (a fresh run); the skin assets are read again on next use.</summary>
    public static void ResetForNewRun()
    {
        currentSkinForEachUnit.Clear();
        skins = null;
        none = null;
    }

    /// <summary>
    /// Puts these skins in place of the "Skins" assets for the rest of the run, so a test can dress a kind
    /// before the battle readies it.
    /// </summary>
    internal static void UseSkins(params Skin[] list) => skins = list;

    private static Skin[] LoadSkins() => skins ??= Resources.LoadAll<Skin>("Skins");
}
