namespace Kelvaro;

/// <summary>
/// The platform's game services. Their sign-in is never completed, so every report and screen of theirs
/// is inert; the main menu still starts them.
/// </summary>
public static class GooglePlayManager
{
    /// <summary>Never set: the services are never started for real.</summary>
    public static bool isInited;

    /// <summary>Always false: the sign-in is never completed.</summary>
    public static bool IsLoggedIn() => false;

    /// <summary>Called by the main menu as it starts; nothing to start.</summary>
    public static void Init()
    {
    }
}
