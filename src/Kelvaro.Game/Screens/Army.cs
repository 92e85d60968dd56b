namespace Kelvaro;

/// <summary>The army hub. Its back button leads where <see cref="LinkSrcid"/> says.</summary>
public class Army : Behaviour
{
    /// <summary>Where the back button leads; 6 means the scene left before the hub.</summary>
    public static int LinkSrcid;

    /// <summary>The next army hub opens on its skin tab; the menus set it before loading "Army".</summary>
    public static bool shouldOpenSkinShop;

    /// <summary>The next army hub opens on its skill tab.</summary>
    public static bool shouldOpenSkillShop;

    /// <summary>The next army hub opens on its army (upgrades) tab.</summary>
    public static bool shouldOpenArmyShop;
}
