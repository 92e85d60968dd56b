using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// The shop record read from its JSON text. "gems" is expected; "pays", "hasDisabledAds" and "inventory" may
/// be missing. Each field is checked as it is read (<see cref="RecordReading"/>): the gems 0 to
/// <see cref="ShopData.MAX_GEMS"/>, the purchase counter and every item count not negative, a fraction cut
/// off; a value outside reads as 0, and a field that cannot be read (or "gems" missing) leaves its default
/// while the rest of the record stands.
/// </summary>
internal sealed class ShopRecord
{
    private static readonly WholeRange Gem = new(0, ShopData.MAX_GEMS, 0);

    public int Gems { get; private init; }

    public int Pays { get; private init; }

    public bool? HasDisabledAds { get; private init; }

    public List<KeyValuePair<string, int>>? Inventory { get; private init; }

    /// <summary>The record of a text; none when it is not a JSON object. What was wrong is noted in <paramref name="reading"/>.</summary>
    public static ShopRecord? Read(string text, RecordReading reading)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException exception)
        {
            reading.WholeTextUnreadable(JsonText.Reason(exception));
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reading.WholeTextUnreadable("the text is no JSON object");
                return null;
            }
            var gems = 0;
            if (root.TryGetProperty("gems", out var gemsElement))
            {
                gems = reading.Whole("gems", gemsElement, Gem) ?? 0;
            }
            else
            {
                reading.FieldMissing("gems");
            }
            var pays = root.TryGetProperty("pays", out var paysElement) ? reading.Whole("pays", paysElement, WholeRange.Count()) ?? 0 : 0;
            bool? flag = root.TryGetProperty("hasDisabledAds", out var flagElement) ? reading.Flag("hasDisabledAds", flagElement) : null;
            List<KeyValuePair<string, int>>? inventory = null;
            if (root.TryGetProperty("inventory", out var inventoryElement) && reading.IsObject("inventory", inventoryElement))
            {
                inventory = new List<KeyValuePair<string, int>>();
                foreach (var entry in inventoryElement.EnumerateObject())
                {
                    if (reading.Whole("inventory." + entry.Name, entry.Value, WholeRange.Count()) is int count)
                    {
                        inventory.Add(new KeyValuePair<string, int>(entry.Name, count));
                    }
                }
            }
            return new ShopRecord { Gems = gems, Pays = pays, HasDisabledAds = flag, Inventory = inventory };
        }
    }
}
