using System.Reflection;
using System.Text.RegularExpressions;

namespace Kelvaro.Tests;

/// <summary>
/// The split of the game's tests into projects (<see cref="TestParts"/>) runs every test once: each part in the
/// table has its project in the solution and every such project runs a part the table knows, the solution
/// does not run the project that compiles the tests (which runs them all), no namespace of the table sits
/// inside another (whose tests would then belong to whichever row came first), and every part holds test
/// classes.
/// </summary>
public class TestPartsTests
{
    [Fact]
    public void Every_part_has_one_project_in_the_solution_and_every_game_test_project_runs_a_known_part()
    {
        var solution = File.ReadAllText(Path.Combine(BattleFixture.RepositoryRoot, "Kelvaro.slnx"));
        var partsOfProjects = new List<string>();
        foreach (Match project in Regex.Matches(solution, "Path=\"([^\"]+\\.csproj)\""))
        {
            var text = File.ReadAllText(Path.Combine(BattleFixture.RepositoryRoot, project.Groups[1].Value));
            var part = Regex.Match(text, "<KelvaroTestPart>([^<]*)</KelvaroTestPart>");
            if (part.Success)
            {
                Assert.Contains("GameTestPart.props", text);
                partsOfProjects.Add(part.Groups[1].Value);
            }
        }

        var parts = TestParts.Table.Select(row => row.Part).Append(TestParts.Rest).Distinct().Order(StringComparer.Ordinal);
        Assert.Equal(parts, partsOfProjects.Order(StringComparer.Ordinal));
        Assert.Matches("<Project Path=\"tests/Kelvaro.Game.Tests/Kelvaro.Game.Tests.csproj\">\\s*<Build Project=\"false\" />", solution);
    }

    [Fact]
    public void No_namespace_of_the_table_lies_inside_another()
    {
        foreach (var (outer, _) in TestParts.Table)
        {
            foreach (var (inner, _) in TestParts.Table)
            {
                Assert.False(inner.StartsWith(outer + ".", StringComparison.Ordinal), $"{inner} lies inside {outer}");
            }
        }
        Assert.Equal(TestParts.Table.Length, TestParts.Table.Select(row => row.Namespace).Distinct().Count());
    }

    [Fact]
    public void Every_part_holds_test_classes_and_the_tests_own_assembly_runs_them_all()
    {
        var assembly = typeof(TestPartsTests).Assembly;
        var testClasses = assembly.GetTypes().Where(type => type.GetMethods().Any(method => method.GetCustomAttributes<FactAttribute>().Any())).ToList();
        Assert.NotEmpty(testClasses);
        foreach (var part in TestParts.Table.Select(row => row.Part).Append(TestParts.Rest).Distinct())
        {
            Assert.Contains(testClasses, type => TestParts.PartOf(type) == part);
        }
        // Only the parts' assemblies name a part: the tests' own runs every test (the one-process run).
        Assert.Null(PartTestFramework.PartOf(assembly));
        Assert.Equal(TestParts.Rest, TestParts.PartOf(typeof(TestPartsTests)));
    }
}
