namespace Kelvaro.Engine.Tests;

/// <summary>
/// The callbacks seen by the recorders of one test, in the order they ran ("name.Callback").
/// Tests run one at a time, so one shared trace is enough; each test starts it afresh.
/// </summary>
internal static class CallTrace
{
    public static List<string> Lines { get; } = new();

    /// <summary>The lines since the last clear, joined by spaces, for a whole-sequence assertion.</summary>
    public static string Text => string.Join(" ", Lines);

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();

    /// <summary>The trace since the last call, then a fresh start: one frame's calls at a time.</summary>
    public static string Take()
    {
        var text = Text;
        Lines.Clear();
        return text;
    }
}
