namespace Kelvaro.Tests;

/// <summary>
/// The game's tests run as several test projects at once, each in a process of its own and each one test at a
/// time (the hosts' statics allow no more). The tests are compiled once, every file of this folder into one
/// assembly, so a test may use any helper wherever it sits; each part's project runs only the test classes of
/// its part, found by namespace here (<see cref="PartTestFramework"/>). A namespace the table does not name (a
/// new folder, the root) belongs to <see cref="Rest"/>, so a new test always runs, and runs once. The cases of a
/// class marked <see cref="DealtOverPartsAttribute"/> are dealt over parts instead.
/// <para>
/// The parts are balanced by what they took side by side in one <c>dotnet test</c> on a loaded machine
/// (seconds): Journeys 83, Battle 80, Host 76, Rest 71 (Screens, Progress, Content and half the golden
/// battles), Units 62 (with Modes and Services), Golden 46 (the other half). A new part is one row here and
/// one project beside this folder (<c>tests/Kelvaro.Game.Tests.PART</c>, setting <c>KelvaroTestPart</c> and
/// importing <c>GameTestPart.props</c>), in the solution; <see cref="TestPartsTests"/> checks that the two agree.
/// </para>
/// </summary>
internal static class TestParts
{
    /// <summary>The part of every namespace the table leaves out.</summary>
    public const string Rest = "Rest";

    /// <summary>A namespace and the ones under it, and the part whose project runs their tests.</summary>
    public static readonly (string Namespace, string Part)[] Table =
    {
        ("Kelvaro.Tests.Battle", "Battle"),
        ("Kelvaro.Tests.Golden", "Golden"),
        ("Kelvaro.Tests.Host", "Host"),
        ("Kelvaro.Tests.Journeys", "Journeys"),
        ("Kelvaro.Tests.Units", "Units"),
        ("Kelvaro.Tests.Modes", "Units"),
        ("Kelvaro.Tests.Services", "Units"),
    };

    /// <summary>Every part once, in the table's order and the rest last.</summary>
    public static readonly string[] Parts = Table.Select(row => row.Part).Append(Rest).Distinct().ToArray();

    /// <summary>Whether the cases of the class are dealt over parts rather than run in its namespace's part.</summary>
    public static bool IsDealt(Type testClass) => testClass.IsDefined(typeof(DealtOverPartsAttribute), false);

    /// <summary>
    /// The part whose project runs the class's case at <paramref name="index"/> (counted from 0 over the class's
    /// cases in the order of the code): for a dealt class its parts in turn, else its namespace's part.
    /// </summary>
    public static string PartOfCase(Type testClass, int index)
    {
        var dealing = (DealtOverPartsAttribute?)Attribute.GetCustomAttribute(testClass, typeof(DealtOverPartsAttribute), false);
        return dealing is null ? PartOf(testClass) : dealing.Parts[index % dealing.Parts.Length];
    }

    /// <summary>The part whose project runs the tests of the class, found by its namespace.</summary>
    public static string PartOf(Type testClass)
    {
        var name = testClass.Namespace ?? "";
        foreach (var (space, part) in Table)
        {
            if (name == space || name.StartsWith(space + ".", StringComparison.Ordinal))
            {
                return part;
            }
        }
        return Rest;
    }
}
