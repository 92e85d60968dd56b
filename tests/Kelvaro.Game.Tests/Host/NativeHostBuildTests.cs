using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Kelvaro.Tests.Host;

/// <summary>
/// What a Release build of the host leaves where its executable goes, and what it says: the host's own build
/// targets (src/Kelvaro.Cli/NativeHost.targets) run through MSBuild on stand-ins of a few bytes (the native
/// executable, the launcher, the output folder, in a folder of the test's own), at the quiet verbosity `dotnet run`
/// builds with and with warnings as errors, as the solution is built. Between the build's start and those targets
/// the build copies the launcher into the output folder whenever it is the newer file, as a build that compiled the
/// host does: the stand-in of that copy is a target of the test's own. No row compiles anything.
/// </summary>
public class NativeHostBuildTests
{
    private const string Replaces = "KEL1002 kelvaro: the launcher replaces the native host in {bin}: ";

    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(120);

    /// <summary>Older than any file of the repository.</summary>
    private static readonly DateTime Old = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The launcher's time: newer than a stale native executable, older than a current one (unless a row makes it newer).</summary>
    private static readonly DateTime LauncherTime = new(2010, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The build's own copy of the launcher into the output folder, as the SDK makes it (when it is newer).</summary>
    private const string BuildCopy = """
        <Project>
          <Target Name="KelvaroTestBuildCopy">
            <PropertyGroup>
              <_InPlace>$(OutDir)kelvaro</_InPlace>
            </PropertyGroup>
            <Copy SourceFiles="$(AppHostIntermediatePath)" DestinationFiles="$(_InPlace)"
                  Condition="!Exists('$(_InPlace)') or $([System.IO.File]::GetLastWriteTime('$(AppHostIntermediatePath)').Ticks) > $([System.IO.File]::GetLastWriteTime('$(_InPlace)').Ticks)" />
          </Target>
        </Project>
        """;

    public static TheoryData<string, string, string, string, string[]> Builds => new()
    {
        // the build ("reference": as the tests build the host, "solution": within a build of the solution, "host":
        // a build of the host itself, with what it is given), the native executable ("current": newer than the
        // host's code, "stale": older, "-": none; "current, the launcher newer": the launcher made again after it,
        // as a compile of the host's code that changed none of the native host's inputs makes it), what is in place
        // before and after it ("native", "launcher", "-" nothing), the warnings
        { "reference", "current", "native", "native", [] },
        { "reference", "current, the launcher newer", "native", "native", [] },
        { "solution", "current, the launcher newer", "native", "native", [] },
        { "solution", "current", "native", "native", [] },
        { "solution", "stale", "launcher", "launcher", [] },
        { "reference", "stale", "native", "launcher", [Replaces + "this build leaves the native compile out, and that host is older than the code (`dotnet build -c Release src/Kelvaro.Cli` compiles it again)"] },
        { "host -p:KelvaroNativeHost=false", "current", "native", "launcher", [Replaces + "-p:KelvaroNativeHost=false leaves it out"] },
        { "host without a C toolchain", "-", "-", "launcher", ["KEL1001 kelvaro: no C toolchain (clang or gcc) on the PATH: the Release host is the managed one, not compiled ahead of time (-p:KelvaroNativeHost=false says so without looking)"] },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void A_build_keeps_an_up_to_date_native_host_and_says_when_the_launcher_replaces_one(string build, string native, string before, string after, string[] warnings)
    {
        var folder = BattleFixture.NewDataDirectory();
        try
        {
            var bin = Directory.CreateDirectory(Path.Combine(folder, "bin")).FullName;
            var nativeOut = Directory.CreateDirectory(Path.Combine(folder, "native")).FullName;
            var launcher = Path.Combine(folder, "apphost");
            File.WriteAllText(launcher, "launcher");
            File.SetLastWriteTimeUtc(launcher, native == "current, the launcher newer" ? DateTime.UtcNow.AddHours(1) : LauncherTime);
            var buildCopy = Path.Combine(folder, "build-copy.targets");
            File.WriteAllText(buildCopy, BuildCopy);
            // What the native compile last ran on: older than the native executable, so it is that executable's time that tells.
            var stamp = Path.Combine(folder, "native-inputs.txt");
            File.WriteAllText(stamp, "");
            File.SetLastWriteTimeUtc(stamp, Old);
            var nativeExecutable = Path.Combine(nativeOut, "kelvaro");
            if (native != "-")
            {
                File.WriteAllText(nativeExecutable, "native");
                File.SetLastWriteTimeUtc(nativeExecutable, native.StartsWith("current", StringComparison.Ordinal) ? DateTime.UtcNow : Old);
            }
            var inPlace = Path.Combine(bin, "kelvaro");
            if (before != "-")
            {
                // As the build copies it: the file's time comes along.
                var source = before == "native" ? nativeExecutable : launcher;
                File.Copy(source, inPlace);
                File.SetLastWriteTimeUtc(inPlace, File.GetLastWriteTimeUtc(source));
            }

            var arguments = new List<string>
            {
                "msbuild", Path.Combine(BattleFixture.RepositoryRoot, "src", "Kelvaro.Cli", "Kelvaro.Cli.csproj"),
                "-nologo", "-v:q", "-nodeReuse:false", "-warnaserror", "-p:Configuration=Release",
                $"-p:OutDir={bin}/", $"-p:_KelvaroNativeOut={nativeOut}/", $"-p:AppHostIntermediatePath={launcher}", $"-p:_KelvaroNativeStamp={stamp}",
                $"-p:CustomAfterMicrosoftCommonTargets={buildCopy}",
                (build == "reference" ? "-t:_KelvaroMarkAsReference;" : "-t:") + "BeforeBuild;KelvaroTestBuildCopy;KelvaroNativeHostBuild",
            };
            if (build == "solution")
            {
                arguments.Add($"-p:SolutionPath={Path.Combine(BattleFixture.RepositoryRoot, "Kelvaro.slnx")}");
            }
            else if (build.StartsWith("host -p:", StringComparison.Ordinal))
            {
                arguments.Add(build["host ".Length..]);
            }
            // The toolchain is looked for on the PATH, by the shell: a folder holding the shell alone has none.
            string? path = null;
            if (build == "host without a C toolchain")
            {
                path = Directory.CreateDirectory(Path.Combine(folder, "shell")).FullName;
                File.CreateSymbolicLink(Path.Combine(path, "sh"), "/bin/sh");
            }

            var (exitCode, output) = MSBuild(arguments, path);

            Assert.True(exitCode == 0, output);
            Assert.Equal(warnings.Select(line => line.Replace("{bin}", bin)), WarningLines(output));
            Assert.Equal(after, File.ReadAllText(inPlace));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The code and the text of each warning of the build, one line each: "KEL1001 kelvaro: ...".</summary>
    private static IEnumerable<string> WarningLines(string output) =>
        output.Split('\n')
            .Select(line => Regex.Match(line, @": warning (KEL\d+): (.*) \[[^\]]*\]\s*$"))
            .Where(match => match.Success)
            .Select(match => match.Groups[1].Value + " " + match.Groups[2].Value);

    /// <summary>Runs `dotnet msbuild` to its end within the bound; its exit code and its output and error together.</summary>
    /// <param name="path">The PATH it runs with, or null for the tests' own.</param>
    private static (int ExitCode, string Output) MSBuild(IEnumerable<string> arguments, string? path)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        // What the test runner's own build set for MSBuild stays out of this one.
        foreach (var name in start.Environment.Keys.Where(name => name.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(name);
        }
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        start.Environment["DOTNET_NOLOGO"] = "1";
        if (path is not null)
        {
            start.Environment["PATH"] = path;
        }
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(Bound))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"dotnet msbuild was still running after {Bound.TotalSeconds} s");
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
