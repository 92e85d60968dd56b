using System.Reflection;
using System.Text.RegularExpressions;
using Kelvaro.Tests.Golden;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kelvaro.Tests;

/// <summary>
/// The split of the game's tests into projects (<see cref="TestParts"/>) runs every test once: each part in the
/// table has its project in the solution and every such project runs a part the table knows, the solution
/// does not run the project that compiles the tests (which runs them all), no namespace of the table sits
/// inside another (whose tests would then belong to whichever row came first), no part's folder holds test
/// code (which would run nowhere), every part holds test classes, and the parts' discoveries together find
/// each case of the tests' assembly once.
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

        Assert.Equal(TestParts.Parts.Order(StringComparer.Ordinal), partsOfProjects.Order(StringComparer.Ordinal));
        Assert.Matches("<Project Path=\"tests/Kelvaro.Game.Tests/Kelvaro.Game.Tests.csproj\">\\s*<Build Project=\"false\" />", solution);
    }

    /// <summary>
    /// A part's project compiles nothing (GameTestPart.props): a test file put in a part's folder, beside the
    /// project that runs that part, would build and run nowhere, with no word.
    /// </summary>
    [Fact]
    public void No_parts_folder_holds_code_which_no_project_would_compile()
    {
        var tests = Path.Combine(BattleFixture.RepositoryRoot, "tests");
        // Every folder beside the tests' own whose name goes on from it: the parts' (the pattern alone also takes the tests' own).
        var stray = Directory.GetDirectories(tests).Where(folder => Path.GetFileName(folder).StartsWith("Kelvaro.Game.Tests.", StringComparison.Ordinal))
            .SelectMany(folder => Directory.GetFiles(folder, "*.cs", SearchOption.AllDirectories)
                .Select(file => Path.GetRelativePath(folder, file))
                .Where(file => !file.StartsWith("bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !file.StartsWith("obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                .Select(file => Path.GetRelativePath(tests, Path.Combine(folder, file))));
        Assert.True(!stray.Any(), "These files belong in tests/Kelvaro.Game.Tests, which every part's project runs: " + string.Join(", ", stray));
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
        foreach (var part in TestParts.Parts)
        {
            Assert.Contains(testClasses, type => TestParts.PartOf(type) == part);
        }
        // Only the parts' assemblies name a part: the tests' own runs every test (the one-process run).
        Assert.Null(PartTestFramework.PartOf(assembly));
        Assert.Equal(TestParts.Rest, TestParts.PartOf(typeof(TestPartsTests)));
    }

    [Fact]
    public void The_parts_together_find_every_case_once_and_the_golden_battles_in_two_parts()
    {
        var all = Discover(null);
        var byPart = TestParts.Parts.ToDictionary(part => part, Discover);

        Assert.Equal(all.Select(found => found.UniqueID).Order(StringComparer.Ordinal), byPart.Values.SelectMany(found => found).Select(found => found.UniqueID).Order(StringComparer.Ordinal));
        var golden = byPart.ToDictionary(part => part.Key, part => part.Value.Count(found => found.TestMethod.TestClass.Class.Name == typeof(GoldenBattleTests).FullName && found.TestMethod.Method.Name == nameof(GoldenBattleTests.A_golden_battle_ends_as_it_is_kept)));
        Assert.Equal(GoldenBattleTests.Table.Count, golden.Values.Sum());
        Assert.InRange(golden["Golden"], golden[TestParts.Rest] - 1, golden[TestParts.Rest] + 1);
        Assert.Equal(golden["Golden"] + golden[TestParts.Rest], golden.Values.Sum());
    }

    /// <summary>The cases a part's assembly (null: the tests' own) finds, as its discovery reports them.</summary>
    private static List<ITestCase> Discover(string? part)
    {
        using var framework = new PartTestFramework(new NullMessageSink());
        using var discoverer = framework.DiscovererOf(part);
        var found = new FoundCases();
        discoverer.Find(false, found, new DefaultOptions());
        found.Finished.WaitOne();
        return found.Cases;
    }

    /// <summary>Keeps the cases a discovery reports, and says when it is done.</summary>
    private sealed class FoundCases : LongLivedMarshalByRefObject, IMessageSink
    {
        public List<ITestCase> Cases { get; } = new();

        public ManualResetEvent Finished { get; } = new(false);

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestCaseDiscoveryMessage discovered)
            {
                Cases.Add(discovered.TestCase);
            }
            else if (message is IDiscoveryCompleteMessage)
            {
                Finished.Set();
            }
            return true;
        }
    }

    /// <summary>Discovery as the runner does it by default (every theory's rows found one by one).</summary>
    private sealed class DefaultOptions : ITestFrameworkDiscoveryOptions
    {
        public TValue GetValue<TValue>(string name) => default!;

        public void SetValue<TValue>(string name, TValue value)
        {
        }
    }
}
