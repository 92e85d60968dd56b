using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// The achievement store: the fixed table of 41 achievements with their classes and gems, the achievements
/// unlocked and those whose gems were collected, kept in the record "achievements". Unlocking records an
/// achievement once and saves; it reports to the game services on every call while the player is signed in
/// there, and otherwise queues the game's own toast for a new one. Collecting pays the class's gems once.
/// <para>
/// The store loads on first use and is never reloaded in a run. Both maps keep the order in which names
/// were unlocked or collected, which is the order the record lists them in.
/// </para>
/// </summary>
public static class AchievementsData
{
    /// <summary>The achievements, in table order; the value names are the names used everywhere else.</summary>
    public enum AchievementType
    {
        FINISH_NORMAL = 0,
        FINISH_HARD = 1,
        FINISH_INSANE = 2,
        FIRST_KILL_AS_ZAZEDAZAVO = 3,
        FIRST_KILL_AS_ARCHER = 4,
        FIRST_KILL_AS_RIDIZOZA = 5,
        FIRST_KILL_AS_RAREVUDA = 6,
        FIRST_KILL_AS_GIANT = 7,
        DAMAGE_FROM_BEHIND = 8,
        THROW_A_SPEAR = 9,
        SWORD_JUMP = 10,
        DROP_OFF_GOLD = 11,
        MAX_POPULATION = 12,
        EIGHT_MINERS = 13,
        PHALANX = 14,
        ARCHER_CLAN = 15,
        FULL_MINER = 16,
        FULL_ZAZARODU = 17,
        FULL_ZAZEDAZAVO = 18,
        FULL_RIDIZOZA = 19,
        FULL_RAREVUDA = 20,
        FULL_STATUE = 21,
        FULL_GIANT = 22,
        DONT_NEED_NO_UPGRADES = 23,
        WIN_NORMAL_CROWN = 24,
        WIN_HARD_CROWN = 25,
        WIN_INSANE_CROWN = 26,
        UNLOCK_ALL_AVATARS = 27,
        UNLOCK_ZAZARODU_AVATAR = 28,
        UNLOCK_RIDIZOZA_AVATAR = 29,
        UNLOCK_RAREVUDA_AVATAR = 30,
        UNLOCK_GIANT_AVATAR = 31,
        ENDLESS_NIGHT_1_DAY = 32,
        ENDLESS_NIGHT_5_DAY = 33,
        ENDLESS_NIGHT_10_DAY = 34,
        ENDLESS_NIGHT_20_DAY = 35,
        ENDLESS_NIGHT_KILL_100 = 36,
        ENDLESS_NIGHT_KILL_1000 = 37,
        ENDLESS_NIGHT_KILL_SHAMAN_WITH_USER = 38,
        ENDLESS_NIGHT_BARRICADE = 39,
        ENDLESS_NIGHT_DOZUZOV_LIVES = 40,
    }

    /// <summary>The classes, which decide an achievement's gems and its tab on the achievements screen.</summary>
    public enum AchievementClass
    {
        FIRST_FINISH = 0,
        SKILL_FINISH = 1,
        FULL_FINISH = 2,
        KING_FINISH = 3,
        MORE_FINISH = 4,
        LEVEL_FINISH = 5,
    }

    /// <summary>One row of the table; class and gems follow from the type's name.</summary>
    public sealed class Achievement
    {
        public AchievementType type;
        public string name;
        public string description;
        public string googlePlayId;
        public AchievementClass classtype;
        public SecureInt cost;

        public Achievement(AchievementType type, string name, string description, string googlePlayId)
        {
            this.type = type;
            this.name = name;
            this.description = description;
            this.googlePlayId = googlePlayId;
            classtype = GetAchievementClass(type.ToString());
            cost = GetAchievementGems(type.ToString());
        }
    }

    /// <summary>The preference that holds the record.</summary>
    public const string RecordKey = "achievements";

    /// <summary>Where the text of a record that could not be read is kept, before anything saves over it.</summary>
    public const string UnreadableKey = RecordKey + CampaignData.UNREADABLE_RECORD_SUFFIX;

    /// <summary>The setting that names an achievement's game-services identifier: this prefix and its name.</summary>
    public const string GameServicesIdSetting = "gameservices.achievement.";

    private const string UnlockedMember = "achievementsUnlocked";
    private const string RewardMember = "achievementsreward";

    public static bool isLoaded;

    /// <summary>Unlocked names, in unlock order; names outside the table are kept as they were read.</summary>
    public static readonly OrderedDictionary<string, bool> achievementsUnlocked = new(StringComparer.Ordinal);

    /// <summary>Names whose gems were collected, in collect order.</summary>
    public static readonly OrderedDictionary<string, bool> achievementsReward = new(StringComparer.Ordinal);

    /// <summary>The table, by name, in value order.</summary>
    public static readonly OrderedDictionary<string, Achievement> achievements = new(StringComparer.Ordinal);

    /// <summary>Builds the table and reads the record, once a run.</summary>
    public static void Load()
    {
        if (isLoaded)
        {
            return;
        }
        BuildTable();
        if (PlayerPrefs.HasKey(RecordKey))
        {
            // What cannot be read counts as not unlocked, and the store counts as loaded, so later unlocks in
            // battle code go on; the text is kept aside first, since the next unlock saves over it.
            var text = PlayerPrefs.GetString(RecordKey);
            var reading = new RecordReading(nameof(AchievementsData), RecordKey);
            Read(text, reading);
            reading.Log();
            reading.KeepAside(text);
        }
        isLoaded = true;
    }

    /// <summary>Writes the record and flushes the preferences; the record is read first, so a save never writes an unread store's empty maps over it.</summary>
    public static void Save()
    {
        Load();
        PlayerPrefs.SetString(RecordKey, RecordText());
        PlayerPrefs.Save();
    }

    /// <summary>The record: "achievementsUnlocked" then "achievementsreward", each name → true in map order.</summary>
    public static string RecordText()
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteMap(writer, UnlockedMember, achievementsUnlocked);
            WriteMap(writer, RewardMember, achievementsReward);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Earns an achievement. Signed in to the game services, progress 100 is reported on every call; a new
    /// achievement is recorded and saved once, and gets the game's own toast only when nothing was reported.
    /// </summary>
    public static void Unlock(AchievementType type)
    {
        Load();
        var name = type.ToString();
        var reported = false;
        if (Social.IsSignedIn)
        {
            reported = true;
            var id = achievements.TryGetValue(name, out var achievement) ? achievement.googlePlayId : name;
            Social.ReportProgress(id, 100.0, success => Debug.Log("Social Platform Unlock: " + (success ? "True" : "False")));
        }
        if (achievementsUnlocked.ContainsKey(name))
        {
            return;
        }
        achievementsUnlocked[name] = true;
        Debug.Log("Unlock: " + name);
        Save();
        if (!reported)
        {
            ProgressNotices.AchievementUnlocked(name);
        }
    }

    /// <summary>
    /// Collects the gems of an unlocked achievement, once. The gems and the collection change together and
    /// reach the disk in one write before the fly-in starts, so no crash pays twice or takes the gems.
    /// </summary>
    public static void Reward(string name)
    {
        Load();
        if (GetAchievementState(name) != 1)
        {
            return;
        }
        ShopData.Load();
        var before = ShopData.gems.Value;
        ShopData.AddGems(GetAchievementGems(name));
        achievementsReward[name] = true;
        using (PlayerPrefs.HoldSaves())
        {
            ShopData.Save();
            Save();
        }
        ProgressNotices.AchievementCollected();
        ProgressNotices.GemsGranted(before, ShopData.gems, null);
    }

    /// <summary>2 when collected, else 1 when unlocked, else 0; presence in a map counts, whatever its value.</summary>
    public static int GetAchievementState(string name)
    {
        Load();
        if (achievementsReward.ContainsKey(name))
        {
            return 2;
        }
        return achievementsUnlocked.ContainsKey(name) ? 1 : 0;
    }

    /// <summary>True when the unlocked map holds the name with the value true.</summary>
    public static bool IsUnlocked(string name)
    {
        Load();
        return achievementsUnlocked.TryGetValue(name, out var value) && value;
    }

    /// <summary>True once the achievement is unlocked.</summary>
    public static bool IsUnlocked(AchievementType type) => IsUnlocked(type.ToString());

    /// <summary>True when the collected map holds the name with the value true.</summary>
    public static bool IsReward(string name)
    {
        Load();
        return achievementsReward.TryGetValue(name, out var value) && value;
    }

    /// <summary>True while some achievement of the table is unlocked with its gems not collected (the main menu's badge).</summary>
    public static bool HasUnRewarded()
    {
        Load();
        foreach (var type in Enum.GetValues<AchievementType>())
        {
            if (GetAchievementState(type.ToString()) == 1)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The class of a name; the first rule that matches wins.</summary>
    public static AchievementClass GetAchievementClass(string name)
    {
        if (Contains(name, "FINISH_") || Contains(name, "WIN_") || Contains(name, "_20_DAY"))
        {
            return AchievementClass.LEVEL_FINISH;
        }
        if (Contains(name, "FIRST_"))
        {
            return AchievementClass.FIRST_FINISH;
        }
        if (Contains(name, "FULL") || (Contains(name, "UNLOCK_") && !Contains(name, "UNLOCK_ALL")))
        {
            return AchievementClass.FULL_FINISH;
        }
        if (Contains(name, "MAX_POPULATION") || Contains(name, "EIGHT_MINERS") || Contains(name, "PHALANX") || Contains(name, "ARCHER_CLAN")
            || Contains(name, "UNLOCK_ALL_AVATARS") || Contains(name, "ENDLESS_NIGHT_DOZUZOV_LIVES"))
        {
            return AchievementClass.KING_FINISH;
        }
        if (Contains(name, "ENDLESS_NIGHT_KILL_100") || Contains(name, "ENDLESS_NIGHT_KILL_1000") || Contains(name, "ENDLESS_NIGHT_5_DAY")
            || Contains(name, "ENDLESS_NIGHT_10_DAY") || Contains(name, "ENDLESS_NIGHT_1_DAY"))
        {
            return AchievementClass.MORE_FINISH;
        }
        return AchievementClass.SKILL_FINISH;
    }

    /// <summary>The gems of a name's class: 20 for the king and more classes, 50 for the level class, else 10.</summary>
    public static int GetAchievementGems(string name) => GetAchievementClass(name) switch
    {
        AchievementClass.KING_FINISH or AchievementClass.MORE_FINISH => 20,
        AchievementClass.LEVEL_FINISH => 50,
        _ => 10,
    };

    /// <summary>Loads the store when it is not loaded.</summary>
    public static void SyncWithGooglePlay() => Load();

    /// <summary>Forgets the table, both maps and the loaded mark (a fresh run).</summary>
    public static void ResetForNewRun()
    {
        isLoaded = false;
        achievementsUnlocked.Clear();
        achievementsReward.Clear();
        achievements.Clear();
    }

    private static bool Contains(string name, string part) => name.Contains(part, StringComparison.Ordinal);

    private static void BuildTable()
    {
        achievements.Clear();
        Add(AchievementType.FINISH_NORMAL, "Finish on Normal", "Finish the game on normal difficulty");
        Add(AchievementType.FINISH_HARD, "Finish on Hard", "Finish the game on hard difficulty");
        Add(AchievementType.FINISH_INSANE, "Finish on Insane", "Finish the game on insane difficulty");
        Add(AchievementType.FIRST_KILL_AS_ZAZEDAZAVO, "First Kill As Zazedazavo", "Kill an enemy unit while controlling a Zazedazavo");
        Add(AchievementType.FIRST_KILL_AS_ARCHER, "First Kill As Zazarodu", "Kill an enemy unit while controlling a Zazarodu");
        Add(AchievementType.FIRST_KILL_AS_RIDIZOZA, "First Kill As Ridizoza", "Kill an enemy unit while controlling a Ridizoza");
        Add(AchievementType.FIRST_KILL_AS_RAREVUDA, "First Kill As Rarevuda", "Kill an enemy unit while controlling a Rarevuda");
        Add(AchievementType.FIRST_KILL_AS_GIANT, "First Kill As Giant", "Kill an enemy unit while controlling a Giant");
        Add(AchievementType.DAMAGE_FROM_BEHIND, "Damage From Behind", "Damage a unit from behind");
        Add(AchievementType.THROW_A_SPEAR, "Throw A Spear", "Throw a spear while controlling the Ridizoza");
        Add(AchievementType.SWORD_JUMP, "Sword Jump", "Perform a Zazedazavo jump attack");
        Add(AchievementType.DROP_OFF_GOLD, "Drop Off Gold", "Drop off full bag of gold as the Miner");
        Add(AchievementType.MAX_POPULATION, "Max Population", "Build units to reach the max population limit within the game");
        Add(AchievementType.EIGHT_MINERS, "Full Economy", "Build 8 miners to have a full working economy");
        Add(AchievementType.PHALANX, "Phalanx", "Have 8 Ridizozas stand together in a formation");
        Add(AchievementType.ARCHER_CLAN, "Archer Clan", "Build 12 archers");
        Add(AchievementType.FULL_MINER, "Max Miner", "Unlock all Miner upgrades");
        Add(AchievementType.FULL_ZAZARODU, "Max Zazarodu", "Unlock all Zazarodu upgrades");
        Add(AchievementType.FULL_ZAZEDAZAVO, "Max Zazedazavo", "Unlock all Zazedazavo upgrades");
        Add(AchievementType.FULL_RIDIZOZA, "Max Ridizoza", "Unlock all Ridizoza upgrades");
        Add(AchievementType.FULL_RAREVUDA, "Max Rarevuda", "Unlock all Rarevuda upgrades");
        Add(AchievementType.FULL_STATUE, "Max Statue", "Unlock all Statue upgrades");
        Add(AchievementType.FULL_GIANT, "Max Giant", "Unlock all Giant upgrades");
        Add(AchievementType.DONT_NEED_NO_UPGRADES, "Don't Need No Upgrades", "Finish campaign without spending a single upgrade point");
        Add(AchievementType.WIN_NORMAL_CROWN, "Win Normal Crown", "Win Crown Of Vadezadi on Normal Difficulty");
        Add(AchievementType.WIN_HARD_CROWN, "Win Hard Crown", "Win Crown Of Vadezadi on Hard Difficulty");
        Add(AchievementType.WIN_INSANE_CROWN, "Win Insane Crown", "Win Crown Of Vadezadi on Insane Difficulty");
        Add(AchievementType.UNLOCK_ALL_AVATARS, "Unlock All Avatars", "Unlock All Avatars");
        Add(AchievementType.UNLOCK_ZAZARODU_AVATAR, "Unlock Zazarodu Avatar", "Unlock Zazarodu avatar within the Crown Of Vadezadi.");
        Add(AchievementType.UNLOCK_RIDIZOZA_AVATAR, "Unlock Ridizoza Avatar", "Unlock Ridizoza avatar within the Crown Of Vadezadi.");
        Add(AchievementType.UNLOCK_RAREVUDA_AVATAR, "Unlock Rarevuda Avatar", "Unlock Rarevuda avatar within the Crown Of Vadezadi.");
        Add(AchievementType.UNLOCK_GIANT_AVATAR, "Unlock Giant Avatar", "Unlock Giant avatar within the Crown Of Vadezadi.");
        Add(AchievementType.ENDLESS_NIGHT_1_DAY, "Survived 1 Night", "Survived 1 Night");
        Add(AchievementType.ENDLESS_NIGHT_5_DAY, "Survived 5 Nights", "Survived 5 Nights");
        Add(AchievementType.ENDLESS_NIGHT_10_DAY, "Survived 10 Nights", "Survived 10 Nights");
        Add(AchievementType.ENDLESS_NIGHT_20_DAY, "Survived 20 Nights", "Survived 20 Nights");
        Add(AchievementType.ENDLESS_NIGHT_KILL_100, "100 Zombies Killed", "100 Zombies Killed");
        Add(AchievementType.ENDLESS_NIGHT_KILL_1000, "1000 Zombies Killed", "1000 Zombies Killed");
        Add(AchievementType.ENDLESS_NIGHT_KILL_SHAMAN_WITH_USER, "Killing the Shaman", "While controlling a unit kill the Dead-Shaman.");
        Add(AchievementType.ENDLESS_NIGHT_BARRICADE, "Barricade", "Construct a barricade in Endless Nights mode.");
        Add(AchievementType.ENDLESS_NIGHT_DOZUZOV_LIVES, "Dozuzov Lives!", "Dozuzov the Ridizoza survives 10 nights.");
    }

    private static void Add(AchievementType type, string title, string description)
    {
        var name = type.ToString();
        achievements[name] = new Achievement(type, title, description, Settings.Get(GameServicesIdSetting + name) ?? name);
    }

    /// <summary>
    /// Reads the record into the maps, each member on its own: a member that is not true or false is left out
    /// (not unlocked, not collected), a map that is no object stays empty, and the rest of the record stands.
    /// </summary>
    private static void Read(string text, RecordReading reading)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reading.WholeTextUnreadable("not an object");
                return;
            }
            ReadMap(root, UnlockedMember, achievementsUnlocked, reading);
            ReadMap(root, RewardMember, achievementsReward, reading);
        }
        catch (JsonException exception)
        {
            reading.WholeTextUnreadable(JsonText.Reason(exception));
        }
    }

    private static void ReadMap(JsonElement root, string member, OrderedDictionary<string, bool> map, RecordReading reading)
    {
        if (!root.TryGetProperty(member, out var element) || !reading.IsObject(member, element))
        {
            return;
        }
        map.Clear();
        foreach (var property in element.EnumerateObject())
        {
            if (reading.Flag(member + "." + property.Name, property.Value) is bool value)
            {
                map[property.Name] = value;
            }
        }
    }

    private static void WriteMap(Utf8JsonWriter writer, string member, OrderedDictionary<string, bool> map)
    {
        writer.WritePropertyName(member);
        writer.WriteStartObject();
        foreach (var pair in map)
        {
            writer.WriteBoolean(pair.Key, pair.Value);
        }
        writer.WriteEndObject();
    }
}
