namespace Kelvaro;

/// <summary>
/// The army hub, scene "Army": the hero roster, the skill tab, the skin shop and the armory. The scene that
/// opens it says which tab to show through the intent flags and where its back button leads through
/// <see cref="LinkSrcid"/>.
/// </summary>
public class Army : Behaviour
{
    /// <summary>The open hub; cleared when it is destroyed.</summary>
    public static Army? instance;

    /// <summary>Open the army tab at start; read and cleared once when the hub starts.</summary>
    public static bool shouldOpenArmyShop;

    /// <summary>Open the skin tab at start; read and cleared once when the hub starts.</summary>
    public static bool shouldOpenSkinShop;

    /// <summary>Open the skill tab at start; read and cleared once when the hub starts.</summary>
    public static bool shouldOpenSkillShop;

    /// <summary>Open the armory at start; read and cleared once when the hub starts.</summary>
    public static bool shouldOpenTalentShop;

    /// <summary>Show the ready button (set by the campaign map's armory button); cleared when the hub goes.</summary>
    public static bool isBackButtonRedirectingToMap;

    /// <summary>Where <c>Return</c> leads: main menu 0, shop 1, map 3, tournament 4, endless 5, after a won night 6.</summary>
    public static int LinkSrcid;
}
