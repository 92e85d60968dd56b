namespace Kelvaro;

/// <summary>The army hub. Its back button leads where <see cref="LinkSrcid"/> says.</summary>
public class Army : Behaviour
{
    /// <summary>Where the back button leads; 6 means the scene left before the hub.</summary>
    public static int LinkSrcid;

    /// <summary>Set by the map's armory button: the hub was opened from the campaign map.</summary>
    public static bool isBackButtonRedirectingToMap;
}
