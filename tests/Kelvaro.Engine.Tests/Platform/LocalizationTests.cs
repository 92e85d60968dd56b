using System.Text.Json;

namespace Kelvaro.Engine.Tests;

public class LocalizationTests
{
    private static LocalizationTable Table()
    {
        var table = new LocalizationTable(new[] { "English", "French", "German" });
        table.SetTerm("Normal", "Normal", "Normale", "Normal");
        table.SetTerm("Hard", "Hard", "Difficile");
        table.SetTerm("Blank", "Blank", null, "Leer");
        return table;
    }

    [Theory]
    [InlineData("English", "Hard", "Hard")]
    [InlineData("French", "Normal", "Normale")]
    [InlineData("German", "Hard", "")]
    [InlineData("French", "Blank", "")]
    [InlineData("English", "Missing", "")]
    [InlineData("English", null, "")]
    public void A_term_reads_in_the_current_language_and_missing_text_is_empty(string language, string? term, string expected)
    {
        TestEngine.Create();
        Localization.Use(Table());
        Localization.CurrentLanguage = language;
        Assert.Equal(expected, Localization.GetTranslation(term));
    }

    [Fact]
    public void Without_a_table_every_lookup_is_empty()
    {
        TestEngine.Create();
        Assert.Equal("", Localization.GetTranslation("Normal"));
        Assert.Equal("", Localization.CurrentLanguage);
        Assert.Empty(Localization.Languages);
        Assert.False(Localization.HasTerm("Normal"));
    }

    [Fact]
    public void Choosing_a_language_raises_the_event_once_and_an_unknown_name_is_ignored()
    {
        TestEngine.Create();
        Localization.Use(Table());
        Assert.Equal("English", Localization.CurrentLanguage);
        Assert.Equal(new[] { "English", "French", "German" }, Localization.Languages);
        var changes = 0;
        Localization.LanguageChanged += () => throw new InvalidOperationException("listener fault");
        Localization.LanguageChanged += () => changes++;

        Localization.CurrentLanguage = "French";
        Localization.CurrentLanguage = "French";
        Localization.CurrentLanguage = "Klingon";

        Assert.Equal(1, changes);
        Assert.Equal("French", Localization.CurrentLanguage);
        Assert.True(Debug.Contains("listener fault"));
        Assert.True(Debug.Contains("Localization: unknown language \"Klingon\" ignored"));

        // A new table keeps the language where it has it, else falls back to its first.
        Localization.Use(Table());
        Assert.Equal("French", Localization.CurrentLanguage);
        Localization.Use(new LocalizationTable(new[] { "Spanish" }));
        Assert.Equal("Spanish", Localization.CurrentLanguage);
        Assert.Equal(3, changes);

        TestEngine.Create();
        Assert.Equal("", Localization.CurrentLanguage);
    }

    [Fact]
    public void The_reader_for_the_kind_is_registered_and_reads_a_table()
    {
        Assert.True(AssetReaders.TryGet("Localisation", out var reader));
        using var document = JsonDocument.Parse("""
            { "kind": "Localisation", "languages": ["English", "French"],
              "terms": { "Normal": ["Normal", "Normale"], "Short": ["Only English"] } }
            """);
        var errors = new List<string>();

        var table = Assert.IsType<LocalizationTable>(Assert.Single(reader("Localisation/Terms", document.RootElement, errors)));

        Assert.Empty(errors);
        Assert.Equal("Localisation/Terms", table.path);
        Assert.Equal("Terms", table.name);
        Assert.Equal(new[] { "Normal", "Short" }, table.Terms);
        Assert.Equal("Normale", table.GetText("Normal", table.IndexOfLanguage("French")));
        Assert.Equal("", table.GetText("Short", 1));
    }

    [Theory]
    [InlineData("""{ "terms": {} }""", "languages: expected a list")]
    [InlineData("""{ "languages": ["English", "English"], "terms": {} }""", "\"English\" is listed twice")]
    [InlineData("""{ "languages": ["English", 3], "terms": {} }""", "non-empty text")]
    [InlineData("""{ "languages": ["English"] }""", "terms: expected an object")]
    [InlineData("""{ "languages": ["English"], "terms": { "Bad": "Bad" } }""", "terms.Bad: expected a list")]
    [InlineData("""{ "languages": ["English"], "terms": { "Bad": ["Bad", "Mauvais"] } }""", "terms.Bad: 2 texts for 1 languages")]
    [InlineData("""{ "languages": ["English"], "terms": { "Bad": [7] } }""", "terms.Bad: text 0 is not a text")]
    [InlineData("""{ "languages": ["English"], "terms": { "Twice": ["a"], "Twice": ["b"] } }""", "terms.Twice: the term is listed twice")]
    public void The_reader_reports_what_it_cannot_read_and_keeps_the_rest(string json, string expectedError)
    {
        using var document = JsonDocument.Parse(json);
        var errors = new List<string>();

        var table = (LocalizationTable)Assert.Single(LocalizationTable.Read("Localisation/Bad", document.RootElement, errors));

        Assert.Contains(errors, error => error.StartsWith("Localisation/Bad: ", StringComparison.Ordinal) && error.Contains(expectedError, StringComparison.Ordinal));
        Assert.False(table.HasTerm("Bad"));
    }
}
