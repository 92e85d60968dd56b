namespace Kelvaro.Engine;

/// <summary>
/// Writes through a reference a scene may leave unset or whose object was destroyed: an absent target is
/// passed over, so a screen missing one of its optional parts still runs.
/// </summary>
public static class SceneReferences
{
    /// <summary>Shows or hides the object when there is one.</summary>
    public static void SetShown(GameObject? target, bool shown)
    {
        if (target)
        {
            target!.SetActive(shown);
        }
    }

    /// <summary>Shows or hides the component's object when there is one.</summary>
    public static void SetShown(Component? target, bool shown)
    {
        if (target)
        {
            target!.gameObject.SetActive(shown);
        }
    }

    /// <summary>Writes the string into the text when there is one.</summary>
    public static void SetText(Text? target, string value)
    {
        if (target)
        {
            target!.text = value;
        }
    }

    /// <summary>
    /// Shows a term's translation, then the suffix, in the text when there is one, and keeps the term, so a
    /// language chosen later (<see cref="Localization.LocalizeAll"/>) reads it again. A translation written
    /// with <see cref="SetText"/> keeps no term and stays in the language it was read in.
    /// </summary>
    public static void SetTerm(Text? target, string? term, string suffix = "")
    {
        if (target)
        {
            target!.Localize(term ?? "", suffix);
        }
    }
}
