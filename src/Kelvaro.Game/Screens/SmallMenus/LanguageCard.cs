namespace Kelvaro;

/// <summary>One language's card on the language panel; its mark shows on the current language's card.</summary>
public class LanguageCard : Behaviour
{
    /// <summary>Shown on the current language's card.</summary>
    public GameObject? selectedImage;

    /// <summary>The language's name in the localisation table.</summary>
    [ContentKey(GameContentKeys.Language)]
    public string languageIdentifier = "";

    /// <summary>Shows the mark exactly when this card's language is the current one.</summary>
    public void ShowSelected()
    {
        if (selectedImage)
        {
            selectedImage!.SetActive(languageIdentifier == Localization.CurrentLanguage);
        }
    }
}
