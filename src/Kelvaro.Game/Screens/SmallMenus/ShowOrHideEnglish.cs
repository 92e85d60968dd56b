namespace Kelvaro;

/// <summary>Shows the English picture while the current language is an English one, else its translated variant.</summary>
public class ShowOrHideEnglish : Behaviour
{
    public GameObject? english;

    public GameObject? alternate;

    protected override void Update()
    {
        if (!english || !alternate)
        {
            return;
        }
        var inEnglish = Localization.CurrentLanguage.Contains("English", StringComparison.Ordinal);
        if (inEnglish && alternate!.activeInHierarchy)
        {
            english!.SetActive(true);
            alternate.SetActive(false);
        }
        else if (!inEnglish && english!.activeInHierarchy)
        {
            alternate!.SetActive(true);
            english.SetActive(false);
        }
    }
}
