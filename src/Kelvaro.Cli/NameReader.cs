using System.Text;

namespace Kelvaro.Cli;

/// <summary>
/// The names the menu command reads from its input, one a line, until the input ends or a line says "quit";
/// blank lines are skipped and each name is trimmed. A line is read up to a bound: one longer than that (an
/// endless stream such as /dev/zero has no line end at all) is refused with one line on the error output,
/// and reading stops there, so the run neither holds the line nor reads on for ever. A wait for a line reads
/// no stop: Ctrl-C or SIGTERM while it waits ends the process at once (<see cref="BattleStop.Polling"/>).
/// </summary>
internal sealed class NameReader
{
    private readonly TextReader input;
    private readonly int maxLength;
    private readonly TextWriter error;
    private readonly TextWriter? prompt;
    private readonly StringBuilder line;
    private readonly BattleStop stop;

    /// <param name="prompt">Where "press> " is written before each line is read (a terminal); null for none.</param>
    public NameReader(TextReader input, int maxLength, TextWriter error, TextWriter? prompt, BattleStop stop)
    {
        this.stop = stop;
        this.input = input;
        this.maxLength = maxLength;
        this.error = error;
        this.prompt = prompt;
        line = new StringBuilder(Math.Min(maxLength, 256));
    }

    /// <summary>True once a line too long was refused.</summary>
    public bool Refused { get; private set; }

    public IEnumerable<string> Names()
    {
        while (true)
        {
            prompt?.Write("press> ");
            string? read;
            using (stop.Polling(polls: false))
            {
                read = ReadLine();
            }
            if (read is null || read.Trim() == "quit")
            {
                yield break;
            }
            if (read.Trim().Length > 0)
            {
                yield return read.Trim();
            }
        }
    }

    /// <summary>The next line without its end; null at the end of the input or once a line was refused.</summary>
    private string? ReadLine()
    {
        if (Refused)
        {
            return null;
        }
        line.Clear();
        while (true)
        {
            var next = input.Read();
            if (next < 0)
            {
                return line.Length > 0 ? line.ToString() : null;
            }
            if (next == '\n')
            {
                return line.ToString();
            }
            if (line.Length == maxLength)
            {
                Refused = true;
                error.WriteLine($"kelvaro: an input line is longer than {maxLength} characters: it is refused, and no more names are read");
                return null;
            }
            line.Append((char)next);
        }
    }
}
