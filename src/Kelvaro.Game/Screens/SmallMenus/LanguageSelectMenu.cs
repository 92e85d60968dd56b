namespace Kelvaro;

/// <summary>
/// The main menu's language panel: one card per listed language, the current one marked. Choosing a card
/// makes its language current and reads every shown text again in it.
/// </summary>
public class LanguageSelectMenu : Behaviour
{
    /// <summary>One listed language.</summary>
    public sealed class LanguageData
    {
        /// <summary>The language's name in the localisation table.</summary>
        [ContentKey(GameContentKeys.Language)]
        public string languageIdentifier = "";

        /// <summary>The text shown on its card.</summary>
        [PlainText]
        public string language = "";
    }

    public LanguageData[] flags = Array.Empty<LanguageData>();

    /// <summary>The template card; copies are made under its parent.</summary>
    public LanguageCard? languageCardPrefab;

    public LanguageButton? languageButton;

    public List<LanguageCard> cards = new();

    private Animator? popIn;

    /// <summary>Builds one card per listed language (the main menu calls it as it starts) and hides the template.</summary>
    public void Load()
    {
        if (!languageCardPrefab)
        {
            return;
        }
        var template = languageCardPrefab!.gameObject;
        for (var i = 0; i < flags.Length; i++)
        {
            var entry = flags[i];
            var copy = Instantiate(template, template.transform.parent);
            copy.name = template.name + entry.languageIdentifier;
            copy.transform.localScale = Vector3.one;
            var label = copy.GetComponentInChildren<Text>(true);
            if (label)
            {
                label!.text = entry.language;
            }
            var card = copy.GetComponent<LanguageCard>()!;
            card.languageIdentifier = entry.languageIdentifier;
            card.ShowSelected();
            cards.Add(card);
            var button = copy.GetComponentInChildren<Button>(true);
            if (button)
            {
                button!.onClick.AddListener(() => Choose(card));
            }
        }
        SetCorrectSelected();
        template.SetActive(false);
    }

    /// <summary>A card's choice: its language becomes current and every shown text is read again.</summary>
    public void Choose(LanguageCard card)
    {
        Localization.CurrentLanguage = card.languageIdentifier;
        if (languageButton)
        {
            languageButton!.UpdateFlag();
        }
        Localization.LocalizeAll();
        SetCorrectSelected();
    }

    /// <summary>Marks the current language's card alone.</summary>
    public void SetCorrectSelected()
    {
        for (var i = 0; i < cards.Count; i++)
        {
            cards[i].ShowSelected();
        }
    }

    protected override void OnEnable()
    {
        popIn = GetComponent<Animator>();
        if (popIn)
        {
            popIn!.enabled = false;
        }
        transform.localScale = Vector3.zero;
        Debug.Log("Enable");
    }

    protected override void Update()
    {
        // Enabled a frame after showing, so the pop-in animation starts from scale zero.
        if (popIn)
        {
            popIn!.enabled = true;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            gameObject.SetActive(false);
        }
    }
}
