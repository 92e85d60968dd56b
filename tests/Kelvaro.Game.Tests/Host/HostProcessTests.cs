using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Kelvaro.Tests.Host;

/// <summary>
/// The host as a process of its own, on copies of the content holding a file that is no regular one, or
/// stopped by a signal at a stage where no frame loop runs: each run ends within the bound with its exit code
/// and one line on the error output. A run that outlives the bound is killed and fails the test.
/// </summary>
public class HostProcessTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The children of Units/Heavy.json, each with a misspelt field: the file is read at once and checked for
    /// seconds, so a signal sent once it has been read comes while the check runs.
    /// </summary>
    private const int HeavyChildren = 300000;

    public static TheoryData<string, string, string, int, string> Runs => new()
    {
        // the command, what the copy holds ("fifo": a named pipe at Units/Pipe.json, "device": Units/Zero.json
        // a link to /dev/zero, "slow": a file the check takes seconds over), when the signal is sent ("-" none,
        // "check": once the check has read that file, "input": once the menu waits on its input, "begin": once
        // a battle without --data has saved into its throw-away folder, as its first frames begin),
        // the exit code, the one line on the error output
        { "battle", "fifo", "-", 2, "cannot read Units/Pipe.json: a named pipe, not a regular file: it is not opened" },
        { "lint", "fifo", "-", 1, "Units/Pipe.json: the file cannot be read: a named pipe, not a regular file: it is not opened" },
        { "menu --press Play", "fifo", "-", 2, "cannot read Units/Pipe.json: a named pipe, not a regular file: it is not opened" },
        { "lint", "device", "-", 1, "Units/Zero.json: the file cannot be read: a character device, not a regular file: it is not opened" },
        { "battle", "slow", "check SIGTERM", 143, "kelvaro: stopped by SIGTERM" },
        { "lint", "slow", "check SIGINT", 130, "kelvaro: stopped by SIGINT" },
        { "menu", "-", "input SIGTERM", 143, "kelvaro: stopped by SIGTERM" },
        { "menu", "-", "input SIGINT", 130, "kelvaro: stopped by SIGINT" },
        { "battle", "-", "begin SIGTERM", 143, "kelvaro: stopped by SIGTERM at 00:00 of game time" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_host_ends_within_seconds_with_one_line(string command, string holds, string signal, int exitCode, string line)
    {
        Assert.True(OperatingSystem.IsLinux(), "named pipes, devices and signals as Linux has them");
        LintCommandTests.InCopyOfContent(content =>
        {
            var units = Path.Combine(content, "Units");
            switch (holds)
            {
                case "fifo":
                    Assert.Equal(0, mkfifo(Path.Combine(units, "Pipe.json"), 0b110_110_110));
                    break;
                case "device":
                    File.CreateSymbolicLink(Path.Combine(units, "Zero.json"), "/dev/zero");
                    break;
                case "slow":
                    File.WriteAllText(Path.Combine(units, "Heavy.json"), "{\"name\":\"Heavy\",\"children\":[" + string.Join(",", Enumerable.Repeat("{\"nme\":1}", HeavyChildren)) + "]}");
                    break;
            }
            // What reads the heavy file: the file system tells as it happens.
            using var reads = new FileSystemWatcher(units, "Heavy.json") { NotifyFilter = NotifyFilters.LastAccess };
            var heavyRead = 0;
            reads.Changed += (_, _) => Interlocked.Exchange(ref heavyRead, 1);
            reads.EnableRaisingEvents = true;
            // A battle that begins keeps its preferences in a throw-away folder under a temporary folder of its own.
            var begins = signal.StartsWith("begin", StringComparison.Ordinal);
            var temp = BattleFixture.NewDataDirectory();
            var arguments = command.Split(' ').Concat(begins ? new[] { "--content", content } : new[] { "--content", content, "--data", BattleFixture.NewDataDirectory() });
            using var host = HostProcess.Start(arguments, temp);

            if (signal != "-")
            {
                var (stage, name) = (signal.Split(' ')[0], signal.Split(' ')[1]);
                // "check": the heavy file has been read, so the check is at it; "input": the first screen is
                // printed and the menu reads its input, which the test never writes to nor closes; "begin": the
                // battle's slot is saved, and the scene and the frames that start the battle come next.
                var reached = stage switch
                {
                    "check" => host.WaitFor(() => Volatile.Read(ref heavyRead) == 1),
                    "begin" => host.WaitFor(() => Directory.EnumerateFiles(temp, PlayerPrefs.FileName, SearchOption.AllDirectories).Any()),
                    _ => host.WaitFor(() => host.Output.Contains("screen MainMenu", StringComparison.Ordinal)),
                };
                Assert.True(reached, $"the host never reached the {stage}: {host.Error}");
                host.Signal(name == "SIGTERM" ? 15 : 2);
            }

            Assert.True(host.WaitForExit(), $"the host was still running after {Bound.TotalSeconds} s: {host.Error}");
            Assert.Equal(exitCode, host.ExitCode);
            Assert.Equal(line, Assert.Single(host.Error.TrimEnd().Split(Environment.NewLine)));
            Assert.Empty(Directory.EnumerateDirectories(temp, "kelvaro-battle-*"));
        });
    }

    /// <summary>The host's own executable, started beside the tests with its output and error read as they come.</summary>
    private sealed class HostProcess : IDisposable
    {
        private readonly Process process;
        private readonly StringBuilder output = new();
        private readonly StringBuilder error = new();

        private HostProcess(Process process)
        {
            this.process = process;
        }

        /// <summary>
        /// Starts the host with SIGINT and SIGTERM at their defaults, as a shell in a terminal starts it, whatever
        /// this process was started with: a script starts its background jobs with SIGINT ignored, a child
        /// inherits that (a handler is reset on exec, an ignored signal stays ignored), and the runtime leaves
        /// a SIGINT ignored at start ignored. A test runner run as such a job would otherwise hand the host a
        /// SIGINT that nothing hears: the lint runs to its end and the menu waits on its input for ever.
        /// <c>env</c> execs the host in its own place, so the process's id is the host's.
        /// </summary>
        /// <param name="temp">The process's temporary folder (TMPDIR).</param>
        public static HostProcess Start(IEnumerable<string> arguments, string temp)
        {
            var start = new ProcessStartInfo("/usr/bin/env")
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                Environment = { ["TMPDIR"] = temp },
                ArgumentList = { "--default-signal=INT,TERM", Path.Combine(AppContext.BaseDirectory, "kelvaro") },
            };
            foreach (var argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }
            var host = new HostProcess(new Process { StartInfo = start });
            host.process.OutputDataReceived += (_, line) => host.Append(host.output, line.Data);
            host.process.ErrorDataReceived += (_, line) => host.Append(host.error, line.Data);
            host.process.Start();
            host.process.BeginOutputReadLine();
            host.process.BeginErrorReadLine();
            return host;
        }

        public string Output
        {
            get
            {
                lock (output)
                {
                    return output.ToString();
                }
            }
        }

        public string Error
        {
            get
            {
                lock (error)
                {
                    return error.ToString();
                }
            }
        }

        public int ExitCode => process.ExitCode;

        /// <summary>Polls the condition until it holds, the process ends or the bound passes; whether it held.</summary>
        public bool WaitFor(Func<bool> condition)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < Bound && !process.HasExited)
            {
                if (condition())
                {
                    return true;
                }
                Thread.Yield();
            }
            return condition();
        }

        public void Signal(int number) => Assert.Equal(0, kill(process.Id, number));

        /// <summary>Whether the process ended within the bound; its output and error are read to their ends then.</summary>
        public bool WaitForExit()
        {
            if (!process.WaitForExit(Bound))
            {
                return false;
            }
            process.WaitForExit();
            return true;
        }

        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }
            process.Dispose();
        }

        private void Append(StringBuilder to, string? line)
        {
            if (line is null)
            {
                return;
            }
            lock (to)
            {
                to.Append(line).Append(Environment.NewLine);
            }
        }
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
