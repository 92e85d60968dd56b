namespace Kelvaro;

/// <summary>
/// Puts the game's term table in use as a host starts, before any screen or battle shows a text, so no
/// term reads empty for want of a table.
/// </summary>
public static class GameTerms
{
    /// <summary>The folder of the game's term tables; the content lint looks for terms only there.</summary>
    public const string TERMS_FOLDER = "Localisation";

    /// <summary>The stored term table of the game.</summary>
    public const string TERMS_PATH = TERMS_FOLDER + "/Terms";

    /// <summary>Uses the game's table; content without one leaves the terms empty, as the engine does.</summary>
    public static void Use() => Localization.Use(Resources.Load<LocalizationTable>(TERMS_PATH));
}
