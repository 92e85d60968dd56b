using System.Buffers;
using System.Collections.Immutable;
using System.Text;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// The skin store: the skins of each kind (every asset of the folder "Skins", grouped by
/// <see cref="Skin.SkinableUnit"/>), the skin each kind wears and the skins the player owns (both keyed by
/// <see cref="Unit.Type"/>), saved as the preference "skinData". Loaded once a run by the first operation
/// that needs it; every change is saved at once.
/// </summary>
public class SkinData : Behaviour
{
    /// <summary>The preference holding the record.</summary>
    public const string RecordKey = "skinData";

    /// <summary>Where a record that does not read is kept before anything is written over it.</summary>
    public const string UnreadableKey = RecordKey + RecordReading.UnreadableSuffix;

    /// <summary>The units' skeleton data; nothing reads it.</summary>
    public SkeletonData? skeletonData;

    /// <summary>The skins, replaced at load by every asset of "Skins".</summary>
    public List<Skin> skins = new();

    /// <summary>The loaded store template; absent until the first load (and when content has none).</summary>
    public static SkinData? data;

    /// <summary>The store has loaded in this run.</summary>
    public static bool isLoaded;

    private static Skin? none;
    private static readonly Dictionary<Unit.Type, string> currentSkinForEachUnit = new(EnumComparer<Unit.Type>.Instance);
    private static readonly Dictionary<Unit.Type, List<string>> purchasedSkins = new(EnumComparer<Unit.Type>.Instance);
    private static readonly Dictionary<Skin.SkinableUnit, List<Skin>> skinsForUnit = new(EnumComparer<Skin.SkinableUnit>.Instance);

    // Skins a test puts in place of the folder's assets; none in the game.
    private static Skin[]? skinsInstead;

    // The gem price of a skin by its name: the first word the name holds (case-sensitive) wins.
    private static readonly ImmutableArray<(string Word, int Price)> Prices =
    [
        ("Leaf", 100), ("Ice", 500), ("Fur", 1000), ("Lava", 1500), ("Purple", 3000),
    ];

    // The kinds a pack of every skin walks, in order.
    private static readonly ImmutableArray<Unit.Type> PurchasableKinds =
    [
        Unit.Type.MINER, Unit.Type.ZAZEDAZAVO, Unit.Type.ARCHER, Unit.Type.RIDIZOZA, Unit.Type.RAREVUDA,
    ];

    /// <summary>
    /// The placeholder skin, "Default": no pieces, no bonus, cost 0. Every fallback returns this very
    /// object, so compare with it by identity. Enemy units wear it.
    /// </summary>
    public static Skin None => none ??= new Skin { name = "Default" };

    /// <summary>
    /// Loads the store once a run: the template "SkinData", the skins of "Skins" by kind, then the record.
    /// No record: an empty one is saved. A record that does not read, or a member of it that does not (a skin
    /// name that is no text, a list that is no array), is kept under <see cref="UnreadableKey"/>, and the store
    /// goes on with what did read.
    /// </summary>
    public static void Load()
    {
        if (isLoaded)
        {
            return;
        }
        isLoaded = true;
        data = Resources.Load<SkinData>("SkinData");
        _ = None;
        var all = skinsInstead ?? Resources.LoadAll<Skin>("Skins");
        if (data)
        {
            data!.skins = new List<Skin>(all);
        }
        skinsForUnit.Clear();
        foreach (var skin in all)
        {
            if (!skinsForUnit.TryGetValue(skin.unit, out var list))
            {
                skinsForUnit[skin.unit] = list = new List<Skin>();
            }
            list.Add(skin);
            // Made now, so the first unit of a kind readied mid-battle finds its pieces without allocating.
            skin.GetAllSlotMappings();
        }
        if (!PlayerPrefs.HasKey(RecordKey))
        {
            Save();
            return;
        }
        var text = PlayerPrefs.GetString(RecordKey);
        var reading = new RecordReading(nameof(SkinData), RecordKey);
        Apply(text, reading);
        reading.Log();
        reading.KeepAside(text);
    }

    /// <summary>Writes the record "skinData" and flushes the preferences; the record is read first, so a save never writes an unread store over it.</summary>
    public static void Save()
    {
        Load();
        PlayerPrefs.SetString(RecordKey, RecordText());
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The record's text: "currentSkins" (kind name to skin name) and "purchasedSkins" (kind name to the owned
    /// names in order), members in the order the kinds were first added.
    /// </summary>
    public static string RecordText()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("currentSkins");
            foreach (var (kind, name) in currentSkinForEachUnit)
            {
                writer.WriteString(kind.ToString(), name);
            }
            writer.WriteEndObject();
            writer.WriteStartObject("purchasedSkins");
            foreach (var (kind, names) in purchasedSkins)
            {
                writer.WriteStartArray(kind.ToString());
                foreach (var name in names)
                {
                    writer.WriteStringValue(name);
                }
                writer.WriteEndArray();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The skins of the miner, sword, bow, spear and caster kinds; none for every other kind and a kind without skins.</summary>
    public static List<Skin>? GetSkins(Unit.Type type) => type switch
    {
        Unit.Type.ZAZEDAZAVO => GetSkins(Skin.SkinableUnit.ZAZEDAZAVO),
        Unit.Type.ARCHER => GetSkins(Skin.SkinableUnit.ARCHER),
        Unit.Type.RIDIZOZA => GetSkins(Skin.SkinableUnit.RIDIZOZA),
        Unit.Type.RAREVUDA => GetSkins(Skin.SkinableUnit.RAREVUDA),
        Unit.Type.MINER => GetSkins(Skin.SkinableUnit.MINER),
        _ => LoadedNone(),
    };

    /// <summary>The store's own list of a skin kind's skins (a caller that sorts it sorts it for the run); none when it has none.</summary>
    public static List<Skin>? GetSkins(Skin.SkinableUnit unit)
    {
        Load();
        return skinsForUnit.TryGetValue(unit, out var list) ? list : null;
    }

    /// <summary>The first skin of the list bearing the name; <see cref="None"/> when none does or there is no list. Does not load.</summary>
    public static Skin GetSkinFromName(List<Skin>? list, string name)
    {
        if (list != null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].name == name)
                {
                    return list[i];
                }
            }
        }
        return None;
    }

    /// <summary>
    /// The skin a kind wears: the chosen one (the placeholder when its asset is gone); with none chosen, the
    /// kind's first free skin, which is equipped and saved; else <see cref="None"/>.
    /// </summary>
    public static Skin GetCurrentSkin(Unit.Type type)
    {
        Load();
        var skins = GetSkins(type);
        if (currentSkinForEachUnit.TryGetValue(type, out var name))
        {
            return GetSkinFromName(skins, name);
        }
        if (skins != null)
        {
            for (var i = 0; i < skins.Count; i++)
            {
                if (skins[i].cost == 0)
                {
                    SetSkin(type, skins[i].name, false);
                    return skins[i];
                }
            }
        }
        return None;
    }

    /// <summary>
    /// Whether the player owns the skin: the kind's skin of that name is free, or the kind's owned list holds
    /// the name. A name no skin of the kind bears is the placeholder, which is free, so it counts as owned.
    /// </summary>
    public static bool IsPurchased(Unit.Type type, string name)
    {
        Load();
        if (GetSkinFromName(GetSkins(type), name).cost == 0)
        {
            return true;
        }
        return purchasedSkins.TryGetValue(type, out var owned) && owned.Contains(name);
    }

    /// <summary>Whether the player owns the skin (false for none), under the kind it is saved by.</summary>
    public static bool IsPurchased(Skin? skin) => skin != null && IsPurchased(Skin.GetTypeFromSkinnableUnit(skin.unit), skin.name);

    /// <summary>The gems a skin of that name costs: the first price word it holds, case-sensitive; none when it is not for sale.</summary>
    public static int? GetPrice(string name)
    {
        foreach (var (word, price) in Prices)
        {
            if (name.Contains(word, StringComparison.Ordinal))
            {
                return price;
            }
        }
        return null;
    }

    /// <summary>
    /// Buys a skin: true when it is owned afterwards. Owned already: nothing changes. Free: added. Else the
    /// price its name sets is taken from the gems (too few, or no price: false, nothing changes). The gems and
    /// the owned list reach the disk in one flush. Buying does not equip.
    /// </summary>
    public static bool Purchase(Unit.Type type, string name, bool isFree)
    {
        Load();
        if (IsPurchased(type, name))
        {
            return true;
        }
        // The shop record is written beside this one: it must hold the stored wallet, not the empty one.
        ShopData.Load();
        if (!isFree)
        {
            if (GetPrice(name) is not int price || price > ShopData.gems)
            {
                return false;
            }
            ShopData.gems = ShopData.gems - price;
            ShopData.gemsToDisplay = ShopData.gems;
        }
        AddOwned(type, name);
        using var oneWrite = PlayerPrefs.HoldSaves();
        ShopData.Save();
        Save();
        return true;
    }

    /// <summary>Buys a skin under the kind it is saved by (the loot-box prize passes free).</summary>
    public static bool Purchase(Skin skin, bool isFree) => Purchase(Skin.GetTypeFromSkinnableUnit(skin.unit), skin.name, isFree);

    /// <summary>Adds every priced skin not yet owned of the five kinds, without gems, and saves both records in one flush.</summary>
    public static bool PurchaseAll()
    {
        Load();
        ShopData.Load();
        foreach (var type in PurchasableKinds)
        {
            var skins = GetSkins(type);
            if (skins == null)
            {
                continue;
            }
            foreach (var skin in skins)
            {
                if (!IsPurchased(skin))
                {
                    AddOwned(type, skin.name);
                }
            }
        }
        using var oneWrite = PlayerPrefs.HoldSaves();
        ShopData.Save();
        Save();
        return true;
    }

    /// <summary>Equips an owned skin and saves; false and nothing changes when it is not owned. <paramref name="isUserAction"/> changes nothing.</summary>
    public static bool SetSkin(Unit.Type type, string name, bool isUserAction)
    {
        if (!IsPurchased(type, name))
        {
            return false;
        }
        currentSkinForEachUnit[type] = name;
        Save();
        return true;
    }

    /// <summary>
    /// The attachment a skin puts into a slot at an upgrade level: the entry at the level, the last one past
    /// the end, empty when the list is empty; none when the kind has no skins or the slot is none of the five.
    /// A name no skin of the kind bears is the placeholder, whose lists are all empty.
    /// </summary>
    public static string? GetAttachment(Skin.SkinableUnit unit, string skinName, string slotName, int level)
    {
        Load();
        if (!skinsForUnit.TryGetValue(unit, out var list))
        {
            return null;
        }
        foreach (var mapping in GetSkinFromName(list, skinName).GetAllSlotMappings())
        {
            if (mapping.slotName != slotName)
            {
                continue;
            }
            var attachments = mapping.attachments;
            return attachments.Count == 0 ? "" : attachments[Math.Clamp(level, 0, attachments.Count - 1)];
        }
        return null;
    }

    /// <summary>Forgets the store, the placeholder and the skins a test put in (a fresh run).</summary>
    public static void ResetForNewRun()
    {
        data = null;
        isLoaded = false;
        none = null;
        skinsInstead = null;
        currentSkinForEachUnit.Clear();
        purchasedSkins.Clear();
        skinsForUnit.Clear();
    }

    /// <summary>
    /// Puts these skins in place of the "Skins" assets for the rest of the run and loads again, so a test can
    /// dress a kind before the battle readies it.
    /// </summary>
    internal static void UseSkins(params Skin[] list)
    {
        skinsInstead = list;
        isLoaded = false;
    }

    private static List<Skin>? LoadedNone()
    {
        Load();
        return null;
    }

    /// <summary>Adds a skin to the owned ones in memory; the caller saves.</summary>
    internal static void AddOwned(Unit.Type type, string name)
    {
        if (!purchasedSkins.TryGetValue(type, out var owned))
        {
            purchasedSkins[type] = owned = new List<string>();
        }
        owned.Add(name);
    }

    // The kind whose value name is exactly the text: not a number, not a list of names, not another case.
    private static bool TryKind(string name, out Unit.Type type) =>
        Enum.TryParse(name, false, out type) && type.ToString() == name;

    // Reads the record into the maps, member by member. A member naming no kind is left out, as a member whose
    // value has the wrong shape is; either makes the text one to keep aside, since the next save drops it.
    private static void Apply(string text, RecordReading reading)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException exception)
        {
            reading.WholeTextUnreadable(JsonText.Reason(exception));
            return;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reading.WholeTextUnreadable("the text is no JSON object");
                return;
            }
            if (root.TryGetProperty("currentSkins", out var current) && reading.IsObject("currentSkins", current))
            {
                currentSkinForEachUnit.Clear();
                foreach (var member in current.EnumerateObject())
                {
                    if (Kind("currentSkins", member, reading) is { } type && reading.Text("currentSkins." + member.Name, member.Value) is { } name)
                    {
                        currentSkinForEachUnit[type] = name;
                    }
                }
            }
            if (root.TryGetProperty("purchasedSkins", out var purchased) && reading.IsObject("purchasedSkins", purchased))
            {
                Debug.Log("Load purchasedSkins:" + purchased.GetRawText());
                purchasedSkins.Clear();
                foreach (var member in purchased.EnumerateObject())
                {
                    if (Kind("purchasedSkins", member, reading) is not { } type || !reading.IsArray("purchasedSkins." + member.Name, member.Value))
                    {
                        continue;
                    }
                    var owned = new List<string>();
                    foreach (var item in member.Value.EnumerateArray())
                    {
                        if (reading.Text("purchasedSkins." + member.Name, item) is { } name)
                        {
                            owned.Add(name);
                        }
                    }
                    purchasedSkins[type] = owned;
                }
            }
        }
    }

    // The kind a member names; none, noted, for a member that names no kind.
    private static Unit.Type? Kind(string map, JsonProperty member, RecordReading reading)
    {
        if (TryKind(member.Name, out var type))
        {
            return type;
        }
        reading.FieldUnreadable(map + "." + member.Name, member.Value);
        return null;
    }
}
