namespace Kelvaro.Engine;

/// <summary>A line or block of text on a canvas; the string shown is <see cref="text"/>.</summary>
public sealed class Text : Graphic
{
    private string shown = "";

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
        }
    }

    /// <summary>
    /// Shows a whole number after an optional prefix: <see cref="text"/> reads exactly as if it had been set
    /// to the prefix and the number's digits, but the string is made only when read.
    /// </summary>
    public void SetNumber(int value, string? prefix = null)
    {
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
