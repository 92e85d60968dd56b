using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kelvaro;

/// <summary>
/// One open group's entry in <see cref="QvCallback.QvdataMap"/>: a small JSON object whose fields are only
/// ever appended. First the paycode table (one integer field per rewarding offer entry, named by its
/// paycode, holding its amount), then after a callback "succ" (the result) and "paycode" (the paycode
/// reported). A name that occurs twice (a paycode listed twice, a second callback) is found at its first
/// occurrence by every lookup.
/// </summary>
public sealed class QvData
{
    private readonly List<(string Name, int Number, string? Text, bool Offered)> fields = new();

    /// <summary>The number of fields, repeats included.</summary>
    public int Count => fields.Count;

    /// <summary>Appends an entry of the paycode table: the paycode and its amount.</summary>
    public void AppendOffer(string paycode, int amount) => fields.Add((paycode, amount, null, true));

    public void Append(string name, int number) => fields.Add((name, number, null, false));

    public void Append(string name, string text) => fields.Add((name, 0, text, false));

    /// <summary>
    /// The amount the paycode table holds for a paycode compared in lower case ("F1" finds "f1"), the first of a
    /// repeated one; false when the table does not offer it. The result fields are never taken for a paycode.
    /// </summary>
    public bool TryGetOffered(string paycode, out int amount)
    {
        foreach (var field in fields)
        {
            if (field.Offered && string.Equals(field.Name.ToLowerInvariant(), paycode.ToLowerInvariant(), StringComparison.Ordinal))
            {
                amount = field.Number;
                return true;
            }
        }
        amount = 0;
        return false;
    }

    /// <summary>Whether a field of that name is there.</summary>
    public bool Has(string name) => IndexOf(name) >= 0;

    /// <summary>The first integer field of that name; false when there is none.</summary>
    public bool TryGetInt(string name, out int number)
    {
        var index = IndexOf(name);
        if (index < 0 || fields[index].Text != null)
        {
            number = 0;
            return false;
        }
        number = fields[index].Number;
        return true;
    }

    /// <summary>The first text field of that name; "" when there is none.</summary>
    public string GetText(string name)
    {
        var index = IndexOf(name);
        return index < 0 ? "" : fields[index].Text ?? "";
    }

    /// <summary>The object as JSON text, fields in the order appended: {"f1":1,"succ":1,"paycode":"f1"}.</summary>
    public override string ToString()
    {
        var text = new StringBuilder("{");
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            var (name, number, value, _) = fields[i];
            text.Append('"').Append(JsonEncodedText.Encode(name).Value).Append("\":");
            text.Append(value == null ? number.ToString(CultureInfo.InvariantCulture) : "\"" + JsonEncodedText.Encode(value).Value + "\"");
        }
        return text.Append('}').ToString();
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < fields.Count; i++)
        {
            if (string.Equals(fields[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }
}
