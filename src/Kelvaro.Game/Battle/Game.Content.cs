namespace Kelvaro;

public partial class Game
{
    /// <summary>
    /// What a battle of the level loads from the content, as roots for a content check before its first
    /// frame: the level, then <see cref="ContentOfBattles"/>.
    /// </summary>
    public static string[] ContentOfBattle(string level)
    {
        var roots = new string[ContentOfBattles.Length + 1];
        roots[0] = "Levels/" + level;
        ContentOfBattles.CopyTo(roots, 1);
        return roots;
    }

    /// <summary>
    /// What every battle loads besides its level: the scene, the folders the asset cache and the sound manager
    /// list (ending in '/'), and the templates the battle looks up by name.
    /// </summary>
    public static readonly string[] ContentOfBattles =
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
