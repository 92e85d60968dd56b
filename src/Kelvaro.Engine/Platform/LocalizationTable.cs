using System.Text.Json;

namespace Kelvaro.Engine;

/// <summary>
/// The game's texts by term and language, read from a content file with <c>"kind": "Localisation"</c>:
/// <c>{ "kind": "Localisation", "languages": ["English", "French"], "terms": { "Normal": ["Normal", "Normal"] } }</c>.
/// A term's texts follow the order of <see cref="Languages"/>; a text left out (a shorter list, or null) is "".
/// </summary>
public sealed class LocalizationTable : Asset
{
    /// <summary>The root <c>"kind"</c> of a term table file.</summary>
    public const string Kind = "Localisation";

    private readonly List<string> languages;
    private readonly Dictionary<string, string[]> terms = new(StringComparer.Ordinal);
    private readonly SortedSet<string> termNames = new(StringComparer.Ordinal);

    /// <summary>Makes an empty table for the given languages, in the order their texts are listed.</summary>
    public LocalizationTable(IEnumerable<string> languages)
    {
        this.languages = new List<string>(languages);
    }

    /// <summary>The languages, in the order each term lists its texts.</summary>
    public IReadOnlyList<string> Languages => languages;

    /// <summary>Every term, sorted ordinally.</summary>
    public IReadOnlyCollection<string> Terms => termNames;

    /// <summary>Sets a term's texts, one per language in the order of <see cref="Languages"/>.</summary>
    public void SetTerm(string term, params string?[] texts)
    {
        ArgumentNullException.ThrowIfNull(term);
        var copy = new string[texts.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            copy[i] = texts[i] ?? "";
        }
        terms[term] = copy;
        termNames.Add(term);
    }

    public bool HasTerm(string? term) => term is not null && terms.ContainsKey(term);

    /// <summary>The position of a language in <see cref="Languages"/>, or -1.</summary>
    public int IndexOfLanguage(string? language) => language is null ? -1 : languages.IndexOf(language);

    /// <summary>A term's text in the language at the given position; "" when the term or that text is missing.</summary>
    public string GetText(string? term, int languageIndex)
    {
        if (term is null || languageIndex < 0 || !terms.TryGetValue(term, out var texts) || languageIndex >= texts.Length)
        {
            return "";
        }
        return texts[languageIndex];
    }

    /// <summary>
    /// Reads a term table file. What it cannot read is reported and left out, so one bad term costs only
    /// itself: a term with a non-text entry or more texts than languages is skipped, a duplicate language
    /// keeps its first place.
    /// </summary>
    internal static IEnumerable<Asset> Read(string path, JsonElement root, IList<string> errors)
    {
        var languages = new List<string>();
        if (root.TryGetProperty("languages", out var languageList) && languageList.ValueKind == JsonValueKind.Array)
        {
            foreach (var language in languageList.EnumerateArray())
            {
                if (language.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(language.GetString()))
                {
                    errors.Add($"{path}: languages: every language must be a non-empty text");
                }
                else if (languages.Contains(language.GetString()!))
                {
                    errors.Add($"{path}: languages: \"{language.GetString()}\" is listed twice");
                }
                else
                {
                    languages.Add(language.GetString()!);
                }
            }
        }
        else
        {
            errors.Add($"{path}: languages: expected a list of language names");
        }

        var table = new LocalizationTable(languages) { path = path, name = Path.GetFileName(path) };
        if (!root.TryGetProperty("terms", out var termObject) || termObject.ValueKind != JsonValueKind.Object)
        {
            errors.Add($"{path}: terms: expected an object of term name to texts");
            return new Asset[] { table };
        }
        foreach (var term in termObject.EnumerateObject())
        {
            if (table.HasTerm(term.Name))
            {
                errors.Add($"{path}: terms.{term.Name}: the term is listed twice; the last one is kept");
            }
            if (TryReadTexts(term.Value, languages.Count, out var texts, out var fault))
            {
                table.SetTerm(term.Name, texts);
            }
            else
            {
                errors.Add($"{path}: terms.{term.Name}: {fault}");
            }
        }
        return new Asset[] { table };
    }

    private static bool TryReadTexts(JsonElement entry, int languageCount, out string?[] texts, out string fault)
    {
        texts = Array.Empty<string>();
        fault = "";
        if (entry.ValueKind != JsonValueKind.Array)
        {
            fault = "expected a list of texts, one per language";
            return false;
        }
        if (entry.GetArrayLength() > languageCount)
        {
            fault = $"{entry.GetArrayLength()} texts for {languageCount} languages";
            return false;
        }
        texts = new string?[entry.GetArrayLength()];
        var i = 0;
        foreach (var text in entry.EnumerateArray())
        {
            if (text.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            {
                fault = $"text {i} is not a text";
                return false;
            }
            texts[i++] = text.GetString();
        }
        return true;
    }
}
