namespace Kelvaro;

/// <summary>The army hub. Its back button leads where <see cref="LinkSrcid"/> says.</summary>
public class Army : Behaviour
{
    /// <summary>Where the back button leads; 6 means the scene left before the hub.</summary>
    public static int LinkSrcid;
}
