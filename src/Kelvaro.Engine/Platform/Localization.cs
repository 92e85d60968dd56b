namespace Kelvaro.Engine;

/// <summary>
/// The texts the game shows, in the chosen language. The game hands it a term table with
/// <see cref="Use"/>; a lookup never fails: a missing table, term or text reads as "".
/// </summary>
public static class Localization
{
    private static LocalizationTable? table;
    private static int languageIndex = -1;

    /// <summary>
    /// Raised after <see cref="CurrentLanguage"/> changes, and after a new table is used (its texts differ),
    /// so shown texts can be read again. An exception from one handler is logged; the others still run.
    /// </summary>
    public static event Action? LanguageChanged;

    /// <summary>The table in use, or null.</summary>
    public static LocalizationTable? Table => table;

    /// <summary>The languages of the table in use (empty without one).</summary>
    public static IReadOnlyList<string> Languages => table is null ? Array.Empty<string>() : table.Languages;

    /// <summary>
    /// The language texts are read in; "" without a table. Setting a name the table does not list is
    /// ignored with a log line, so a stale saved choice never leaves the game without texts.
    /// </summary>
    public static string CurrentLanguage
    {
        get => table is null || languageIndex < 0 ? "" : table.Languages[languageIndex];
        set
        {
            var index = table is null ? -1 : table.IndexOfLanguage(value);
            if (index < 0)
            {
                Debug.Log($"Localization: unknown language \"{value}\" ignored");
                return;
            }
            if (index == languageIndex)
            {
                return;
            }
            languageIndex = index;
            RaiseLanguageChanged();
        }
    }

    /// <summary>
    /// Uses a term table (null for none). The current language is kept when the new table has it,
    /// else the table's first language is chosen.
    /// </summary>
    public static void Use(LocalizationTable? newTable)
    {
        var keep = CurrentLanguage;
        table = newTable;
        languageIndex = newTable is null ? -1 : newTable.IndexOfLanguage(keep);
        if (languageIndex < 0 && newTable is not null && newTable.Languages.Count > 0)
        {
            languageIndex = 0;
        }
        RaiseLanguageChanged();
    }

    /// <summary>The term's text in the current language; "" when the table, the term or its text is missing.</summary>
    public static string GetTranslation(string? term) => table is null ? "" : table.GetText(term, languageIndex);

    /// <summary>
    /// Reads every text of the running host that was localised from a term again, in the current language:
    /// hidden texts too, so a panel shown later does not keep the old language. Texts set as they are stay.
    /// </summary>
    public static void LocalizeAll()
    {
        if (!EngineHost.HasCurrent)
        {
            return;
        }
        foreach (var text in EngineObject.FindObjectsOfType<Text>(true))
        {
            text.Relocalize();
        }
    }

    /// <summary>True when the table in use has the term.</summary>
    public static bool HasTerm(string? term) => table is not null && table.HasTerm(term);

    /// <summary>Forgets the table, the language and the listeners (a new host starts clean).</summary>
    internal static void Reset()
    {
        table = null;
        languageIndex = -1;
        LanguageChanged = null;
    }

    private static void RaiseLanguageChanged()
    {
        var handlers = LanguageChanged;
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception exception)
            {
                Debug.LogException(exception);
            }
        }
    }
}
