namespace Kelvaro;

/// <summary>The main menu's language button, which shows the language panel.</summary>
public class LanguageButton : Behaviour
{
    public LanguageSelectMenu? languageSelectMenu;

    protected override void Start() => UpdateFlag();

    /// <summary>
    /// Finds the listed language that is current. The button shows the same picture for every language, so
    /// nothing on screen changes.
    /// </summary>
    public void UpdateFlag()
    {
        if (!languageSelectMenu)
        {
            return;
        }
        var flags = languageSelectMenu!.flags;
        for (var i = 0; i < flags.Length; i++)
        {
            if (flags[i].languageIdentifier == Localization.CurrentLanguage)
            {
                return;
            }
        }
    }

    /// <summary>The button's click: shows the language panel.</summary>
    public void ShowLanguagePanel()
    {
        if (languageSelectMenu)
        {
            languageSelectMenu!.gameObject.SetActive(true);
        }
    }
}
