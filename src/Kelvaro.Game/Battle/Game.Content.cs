namespace Kelvaro;

public partial class Game
{
    /// <summary>
    /// What a battle of the level loads from the content, as roots for a content check before its first
    /// frame: the level, then <see cref="ContentOfBattles"/>.
    /// </summary>
    public static string[] ContentOfBattle(string level)
    {
        var roots = new List<string> { "Levels/" + level };
        roots.AddRange(ContentOfBattles());
        return roots.ToArray();
    }

    /// <summary>
    /// What every battle loads besides its level: the scene, the folders the asset cache and the sound manager
    /// list (ending in '/'), and the templates the battle looks up by name. A new array each call, so no
    /// caller can change what the next one reads.
    /// </summary>
    public static string[] ContentOfBattles() => new[]
    {
        "Scenes/Game",
        "Units/",
        "Effects/",
        "Spells/",
        "Sounds/",
        AssetCache.weaponsAndArmorSpritesPath + "/",
        "Wall",
        "Mine",
        "HealthBarCanvas",
        "SoundManager",
        "CampaignData",
        "ShopData",
    };
}
