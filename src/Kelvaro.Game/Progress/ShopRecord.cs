using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// The shop record read from its JSON text. "gems" must be there; "pays", "hasDisabledAds" and "inventory"
/// may be missing. Counts are read as exact integers (a fraction is cut off, a value past the int range is held at its end).
/// </summary>
internal sealed class ShopRecord
{
    public int Gems { get; private init; }

    public int Pays { get; private init; }

    public bool? HasDisabledAds { get; private init; }

    public List<KeyValuePair<string, int>>? Inventory { get; private init; }

    /// <summary>The record of a text; none when it is not a JSON object with a numeric "gems".</summary>
    public static ShopRecord? Read(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("gems", out var gems) || !TryCount(gems, out var gemCount))
            {
                return null;
            }
            var pays = 0;
            if (root.TryGetProperty("pays", out var paysElement) && !TryCount(paysElement, out pays))
            {
                return null;
            }
            bool? flag = null;
            if (root.TryGetProperty("hasDisabledAds", out var flagElement))
            {
                if (flagElement.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    return null;
                }
                flag = flagElement.GetBoolean();
            }
            List<KeyValuePair<string, int>>? inventory = null;
            if (root.TryGetProperty("inventory", out var inventoryElement))
            {
                if (inventoryElement.ValueKind != JsonValueKind.Object)
                {
                    return null;
                }
                inventory = new List<KeyValuePair<string, int>>();
                foreach (var entry in inventoryElement.EnumerateObject())
                {
                    if (!TryCount(entry.Value, out var count))
                    {
                        return null;
                    }
                    inventory.Add(new KeyValuePair<string, int>(entry.Name, count));
                }
            }
            return new ShopRecord { Gems = gemCount, Pays = pays, HasDisabledAds = flag, Inventory = inventory };
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool TryCount(JsonElement element, out int count)
    {
        count = 0;
        if (element.ValueKind != JsonValueKind.Number)
        {
            return false;
        }
        if (element.TryGetInt32(out count))
        {
            return true;
        }
        var real = Math.Truncate(element.GetDouble());
        count = real >= int.MaxValue ? int.MaxValue : real <= int.MinValue ? int.MinValue : (int)real;
        return true;
    }
}
