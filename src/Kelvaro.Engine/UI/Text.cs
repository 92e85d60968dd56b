namespace Kelvaro.Engine;

/// <summary>
/// A line or block of text on a canvas; the string shown is <see cref="text"/>. A text read from a
/// localisation term keeps the term (and what followed it), so <see cref="Localization.LocalizeAll"/>
/// reads it again in a newly chosen language; a text set as it is keeps no term.
/// </summary>
public sealed class Text : Graphic
{
    private string shown = "";
    private string localizedTerm = "";
    private string localizedSuffix = "";

    // A number shown by SetNumber, written out only when the string is read: a readout that changes
    // often then makes a string only for a reader, not for every change.
    private string? numberPrefix;
    private int number;
    private bool showsNumber;

    /// <summary>The string shown.</summary>
    [SerializeField]
    public string text
    {
        get
        {
            if (showsNumber)
            {
                shown = numberPrefix is null ? number.ToString() : numberPrefix + number;
                showsNumber = false;
            }
            return shown;
        }
        set
        {
            shown = value;
            showsNumber = false;
            localizedTerm = "";
            localizedSuffix = "";
        }
    }

    // The two members below come after text on purpose: data members are written in declaration order,
    // so a copy or a scene writes the string first (which forgets any term) and then the term it came from.

    /// <summary>
    /// The localisation term the shown string was read from; "" for a text set as it is. Setting a term shows
    /// its translation at once, so a text from data reads in the current language even while it is hidden.
    /// </summary>
    [SerializeField]
    [ContentKey(ContentKeys.Term)]
    public string term
    {
        get => localizedTerm;
        set
        {
            localizedTerm = value ?? "";
            Relocalize();
        }
    }

    /// <summary>What follows the term's translation in the shown string (a page count, a number).</summary>
    [SerializeField]
    public string termSuffix
    {
        get => localizedSuffix;
        set
        {
            localizedSuffix = value ?? "";
            Relocalize();
        }
    }

    /// <summary>Shows the term's translation in the current language, then the suffix, and keeps both.</summary>
    public void Localize(string localizationTerm, string suffix = "")
    {
        shown = Localization.GetTranslation(localizationTerm) + suffix;
        showsNumber = false;
        localizedTerm = localizationTerm ?? "";
        localizedSuffix = suffix ?? "";
    }

    /// <summary>Reads the kept term again; a text without one is left as it is.</summary>
    internal void Relocalize()
    {
        if (localizedTerm.Length > 0)
        {
            shown = Localization.GetTranslation(localizedTerm) + localizedSuffix;
            showsNumber = false;
        }
    }

    /// <summary>
    /// Shows a whole number after an optional prefix: <see cref="text"/> reads exactly as if it had been set
    /// to the prefix and the number's digits, but the string is made only when read.
    /// </summary>
    public void SetNumber(int value, string? prefix = null)
    {
        localizedTerm = "";
        localizedSuffix = "";
        number = value;
        numberPrefix = prefix;
        showsNumber = true;
    }

    /// <summary>Font size in points.</summary>
    public int fontSize = 14;

    /// <summary>Where the text sits within its rectangle.</summary>
    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Whether the size would shrink or grow between the min and max sizes to fit the rectangle.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;

    public int resizeTextMaxSize = 40;

    public override string ToString() => text;
}
