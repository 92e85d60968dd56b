namespace Kelvaro.Tests;

/// <summary>
/// The game's tests run as several test projects at once, each in a process of its own and each one test at a
/// time (the hosts' statics allow no more). The tests are compiled once, every file of this folder into one
/// assembly, so a test may use any helper wherever it sits; each part's project runs only the test classes of
/// its part, found by namespace here (<see cref="PartTestFramework"/>). A namespace the table does not name (a
/// new folder, the root) belongs to <see cref="Rest"/>, so a new test always runs, and runs once.
/// <para>
/// The parts are balanced by what they took in one process (seconds): Battle 42, Golden 38, Journeys 29,
/// Units 18, Screens 13, Host 11, Modes 8.5, Services 4, Content 4, Progress 3. A new part is one row here and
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
        ("Kelvaro.Tests.Journeys", "Journeys"),
        ("Kelvaro.Tests.Progress", "Journeys"),
        ("Kelvaro.Tests.Content", "Journeys"),
        ("Kelvaro.Tests.Units", "Units"),
        ("Kelvaro.Tests.Modes", "Units"),
        ("Kelvaro.Tests.Services", "Units"),
    };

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
