using System.Globalization;
using System.Text;

namespace Kelvaro;

/// <summary>One call the game made to the publisher side: the operation's name and its arguments, in order.</summary>
public sealed class QvCall
{
    public QvCall(string method, params object[] arguments)
    {
        Method = method;
        Arguments = arguments;
    }

    /// <summary>The operation called, "ShowAdv", "CloseBanner", "Record" ...</summary>
    public string Method { get; }

    /// <summary>The arguments as passed (ints, texts, bools).</summary>
    public IReadOnlyList<object> Arguments { get; }

    /// <summary>The argument at the index as an int (ShowAdv's show id is argument 0).</summary>
    public int IntAt(int index) => (int)Arguments[index];

    /// <summary>The argument at the index as a text.</summary>
    public string TextAt(int index) => (string)Arguments[index];

    /// <summary>"ShowAdv(71, 2, 1, 5, "", 0, -1, -1)": how a test failure shows the call.</summary>
    public override string ToString()
    {
        var text = new StringBuilder(Method).Append('(');
        for (var i = 0; i < Arguments.Count; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }
            text.Append(Arguments[i] switch
            {
                string s => "\"" + s + "\"",
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                var other => other.ToString(),
            });
        }
        return text.Append(')').ToString();
    }
}
