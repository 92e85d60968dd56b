using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Text;

namespace Kelvaro.Analyzers.Tests;

/// <summary>
/// Compiles small snippets against the engine and the game as built, with the analyzer attached, and reads
/// what it reports. The span it should report is marked <c>[|like this|]</c> in the snippet.
/// </summary>
public class AbsentObjectAnalyzerTests
{
    // The framework's own assemblies (the directory of System.Private.CoreLib among the trusted platform
    // assemblies), the engine and the game: everything is on disk already, nothing is downloaded.
    private static readonly ImmutableArray<MetadataReference> References = LoadReferences();

    private const string Prelude = """
        using Kelvaro;
        using Kelvaro.Engine;

        public static class Snippet
        {
            public static void Run(Unit? unit, GameObject? gameObject, Transform? transform, string? text, int? number)
            {
        """;

    private const string Epilogue = """

            }
        }
        """;

    [Theory]
    [InlineData("var name = [|gameObject?.name|];", "?.")]
    [InlineData("var chosen = [|transform ?? gameObject!.transform|];", "??")]
    [InlineData("[|transform ??= gameObject!.transform|];", "??=")]
    [InlineData("var absent = [|unit is null|];", "is null")]
    [InlineData("var present = [|unit is not null|];", "is not null")]
    // A type parameter constrained to an engine type is an engine type too.
    [InlineData("static T Pick<T>(T? first, T second) where T : Component => [|first ?? second|];", "??")]
    public async Task ReportsNullAwareFormOnEngineObject(string body, string form)
    {
        var (reported, marked) = await Analyse(Prelude + body + Epilogue);

        var diagnostic = Assert.Single(reported);
        Assert.Equal(AbsentObjectAnalyzer.DiagnosticId, diagnostic.Id);
        Assert.Equal(DiagnosticSeverity.Error, diagnostic.Severity);
        Assert.Equal(marked, diagnostic.Location.SourceSpan);
        Assert.StartsWith($"'{form}' on ", diagnostic.GetMessage());
    }

    [Theory]
    // A plain reference type.
    [InlineData("var length = text?.Length;")]
    [InlineData("var shown = text ?? \"\";")]
    [InlineData("text ??= \"\";")]
    [InlineData("var absent = text is null;")]
    [InlineData("var present = text is not null;")]
    // A nullable value type.
    [InlineData("var digits = number?.ToString();")]
    [InlineData("var value = number ?? 0;")]
    [InlineData("number ??= 0;")]
    [InlineData("var absent = number is null;")]
    [InlineData("var present = number is not null;")]
    // The engine's own idiom.
    [InlineData("if (unit) unit.name = \"x\";")]
    [InlineData("var chosen = transform ? transform : gameObject!.transform;")]
    [InlineData("var absent = unit == null || !gameObject;")]
    public async Task LeavesOtherTypesAndTheIdiomAlone(string body)
    {
        var (reported, _) = await Analyse(Prelude + body + Epilogue);

        Assert.Empty(reported);
    }

    [Fact]
    public async Task ConditionalAccessOnUnitInScratchFileFailsTheBuild()
    {
        const string scratch = """
            using Kelvaro;

            public static class Scratch
            {
                public static float HealthOf(Unit? unit) => [|unit?.health|] ?? 0f;
            }
            """;

        var (reported, marked) = await Analyse(scratch);

        var error = Assert.Single(reported);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
        Assert.Equal(marked, error.Location.SourceSpan);
        Assert.Equal("'?.' on 'Unit?' sees a destroyed engine object as present; write 'if (x) x.Y' or 'x ? x.Y : default'", error.GetMessage());
    }

    // Compiles the source (its [| |] marks taken out) and returns the analyzer's diagnostics and the marked
    // span. The snippet itself must compile, so a case that reports nothing cannot pass on a typo.
    private static async Task<(ImmutableArray<Diagnostic> Reported, TextSpan? Marked)> Analyse(string marked)
    {
        var start = marked.IndexOf("[|", StringComparison.Ordinal);
        var end = marked.IndexOf("|]", StringComparison.Ordinal);
        TextSpan? span = start < 0 ? null : TextSpan.FromBounds(start, end - 2);
        var source = marked.Replace("[|", "").Replace("|]", "");

        var compilation = CSharpCompilation.Create(
            "Snippet",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest))],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));

        var reported = await compilation
            .WithAnalyzers(ImmutableArray.Create<DiagnosticAnalyzer>(new AbsentObjectAnalyzer()))
            .GetAnalyzerDiagnosticsAsync();
        return (reported, span);
    }

    private static ImmutableArray<MetadataReference> LoadReferences()
    {
        var frameworkDirectory = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var trusted = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        var paths = trusted.Where(path => Path.GetDirectoryName(path) == frameworkDirectory)
            .Append(typeof(Kelvaro.Engine.EngineObject).Assembly.Location)
            .Append(typeof(Unit).Assembly.Location);
        return [.. paths.Distinct().Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))];
    }
}
