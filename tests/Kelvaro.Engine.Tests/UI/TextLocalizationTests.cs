namespace Kelvaro.Engine.Tests;

/// <summary>Texts read from a term keep it, so a new language reads every one of them again.</summary>
public class TextLocalizationTests
{
    public TextLocalizationTests()
    {
        TestEngine.Create();
        var table = new LocalizationTable(new[] { "English", "French" });
        table.SetTerm("Hard", "Hard", "Difficile");
        table.SetTerm("Page", "Page", "Feuille");
        Localization.Use(table);
    }

    private static Text Label(GameObject root, string path) => (path.Length == 0 ? root.transform : root.transform.Find(path)!).GetComponent<Text>()!;

    [Fact]
    public void Texts_from_data_and_from_code_follow_the_language_and_literal_texts_stay()
    {
        var labels = EngineObject.Instantiate(Resources.Load("UI/Labels")!);
        var hidden = new GameObject("Hidden");
        var counter = hidden.AddComponent<Text>();
        counter.Localize("Page", " 1/3");
        hidden.SetActive(false);
        var overwritten = new GameObject("Overwritten").AddComponent<Text>();
        overwritten.Localize("Hard");
        overwritten.text = "Level 3";
        var number = new GameObject("Number").AddComponent<Text>();
        number.Localize("Hard");
        number.SetNumber(20);

        Assert.Equal(("Hard", "Page 2/3", "v 1.0"), (Label(labels, "").text, Label(labels, "Page").text, Label(labels, "Literal").text));
        Assert.Equal("Page 1/3", counter.text);

        Localization.CurrentLanguage = "French";
        // The language alone changes no shown string: the caller asks for the texts to be read again.
        Assert.Equal("Hard", Label(labels, "").text);
        Localization.LocalizeAll();

        Assert.Equal(("Difficile", "Feuille 2/3", "v 1.0"), (Label(labels, "").text, Label(labels, "Page").text, Label(labels, "Literal").text));
        Assert.Equal("Feuille 1/3", counter.text);
        Assert.Equal(("Level 3", ""), (overwritten.text, overwritten.term));
        Assert.Equal("20", number.text);

        // A copy of a localised text keeps its term and suffix.
        var copy = EngineObject.Instantiate(counter.gameObject).GetComponent<Text>()!;
        Localization.CurrentLanguage = "English";
        Localization.LocalizeAll();
        Assert.Equal(("Page 1/3", "Page", " 1/3"), (copy.text, copy.term, copy.termSuffix));
    }
}
