using System.Text.RegularExpressions;

namespace Kelvaro.Tests;

/// <summary>
/// The stores sit below the screens: no file of <c>Progress/</c>, no store of <c>Modes/</c> (its <c>*Data</c>
/// and <c>*Record</c> files) and no file of the battle's controller (<c>Battle/Game*</c>, its end included) names
/// a type that <c>Screens/</c> declares. A store says what happened through <see cref="ProgressNotices"/>, and the
/// battle reaches the screens over it (its end's way out, the item shop) through <see cref="BattleRoutes"/>; the
/// screens install both. The check reads the sources: the
/// type names declared under <c>Screens/</c>, then every identifier of the other files outside comments and
/// texts, and the <c>cref</c>s of their documentation.
/// </summary>
public partial class StoreLayerTests
{
    private static string GameSources => Path.Combine(BattleFixture.RepositoryRoot, "src", "Kelvaro.Game");

    [Fact]
    public void No_store_and_no_part_of_the_battle_controller_names_a_screen()
    {
        var screens = ScreenTypes();
        var named = new List<string>();
        foreach (var file in CheckedFiles())
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (var type in TypesNamed(lines[i], screens).Distinct())
                {
                    named.Add(Path.GetRelativePath(GameSources, file).Replace('\\', '/') + ":" + (i + 1) + " names " + type);
                }
            }
        }
        Assert.True(named.Count == 0, "Below the screens, a file names a screen:\n" + string.Join("\n", named));
    }

    [Fact]
    public void The_check_reads_the_screens_and_the_stores_it_means()
    {
        var screens = ScreenTypes();
        Assert.Contains("WinMenu", screens);
        Assert.Contains("UnitType", screens);
        var files = CheckedFiles().Select(file => Path.GetFileName(file)).ToList();
        Assert.Contains("ShopData.cs", files);
        Assert.Contains("LootBoxData.cs", files);
        Assert.Contains("TournamentData.cs", files);
        Assert.Contains("EndlessNightsData.cs", files);
        Assert.Contains("Game.End.cs", files);
        Assert.Contains("Game.cs", files);
        Assert.DoesNotContain("EndlessNights.cs", files);
    }

    [Theory]
    [InlineData("var menu = screen.GetComponent<WinMenu>();", "WinMenu")]
    [InlineData("private void Fill(WinMenu? menu)", "WinMenu")]
    [InlineData("Army.LinkSrcid = 6;", "Army")]
    [InlineData("var popup = new WinMenu();", "WinMenu")]
    [InlineData("/// <see cref=\"WinMenu.titleText\"/> shows", "WinMenu")]
    [InlineData("public void MainMenu() => LeaveFor(\"MainMenu\");", "")]
    [InlineData("LeaveFor(\"Army\"); // not the Army class", "")]
    [InlineData("/// the win screen (WinMenu) fills", "")]
    public void A_line_names_a_screen_by_its_type_not_by_a_text_a_comment_or_a_method(string line, string named)
    {
        var screens = new HashSet<string> { "WinMenu", "Army", "MainMenu" };
        Assert.Equal(named, string.Join(",", TypesNamed(line, screens)));
    }

    /// <summary>Every type (nested ones too) declared in a file under <c>Screens/</c>.</summary>
    private static HashSet<string> ScreenTypes()
    {
        var types = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameSources, "Screens"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (var line in File.ReadLines(file))
            {
                foreach (Match declared in Declaration().Matches(Code(line)))
                {
                    types.Add(declared.Groups[1].Value);
                }
            }
        }
        return types;
    }

    /// <summary>The files that may not name a screen: all of <c>Progress/</c>, the stores of <c>Modes/</c>, <c>Battle/Game*</c>.</summary>
    private static List<string> CheckedFiles()
    {
        var progress = Directory.EnumerateFiles(Path.Combine(GameSources, "Progress"), "*.cs", SearchOption.AllDirectories);
        var stores = Directory.EnumerateFiles(Path.Combine(GameSources, "Modes"), "*.cs", SearchOption.AllDirectories)
            .Where(file => Store().IsMatch(Path.GetFileName(file)));
        var end = Directory.EnumerateFiles(Path.Combine(GameSources, "Battle"), "Game*.cs");
        return progress.Concat(stores).Concat(end).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The screen types a line names: identifiers of its code (texts and comments left out) and of its
    /// documentation's <c>cref</c>s. A name followed by an argument list is a method's, unless <c>new</c> makes it a type's.
    /// </summary>
    private static IEnumerable<string> TypesNamed(string line, HashSet<string> screens)
    {
        var code = Code(line);
        foreach (Match identifier in Identifier().Matches(code))
        {
            var name = identifier.Value;
            if (!screens.Contains(name))
            {
                continue;
            }
            var after = code[(identifier.Index + name.Length)..].TrimStart();
            var before = code[..identifier.Index].TrimEnd();
            if (after.StartsWith('(') && !before.EndsWith("new", StringComparison.Ordinal))
            {
                continue;
            }
            yield return name;
        }
        foreach (Match cref in Cref().Matches(line))
        {
            foreach (Match identifier in Identifier().Matches(cref.Groups[1].Value))
            {
                if (screens.Contains(identifier.Value))
                {
                    yield return identifier.Value;
                }
            }
        }
    }

    /// <summary>The line without its comment and with every text and character literal emptied.</summary>
    private static string Code(string line)
    {
        var withoutTexts = Literal().Replace(line, "\"\"");
        var comment = withoutTexts.IndexOf("//", StringComparison.Ordinal);
        return comment < 0 ? withoutTexts : withoutTexts[..comment];
    }

    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+\w+)\s+([A-Za-z_]\w*)")]
    private static partial Regex Declaration();

    [GeneratedRegex(@"(Data|Records?)(\.\w+)?\.cs$")]
    private static partial Regex Store();

    [GeneratedRegex(@"@?[A-Za-z_]\w*")]
    private static partial Regex Identifier();

    [GeneratedRegex("cref=\"([^\"]*)\"")]
    private static partial Regex Cref();

    [GeneratedRegex(@"@""(?:[^""]|"""")*""|""(?:[^""\\]|\\.)*""|'(?:[^'\\]|\\.)+'")]
    private static partial Regex Literal();
}
