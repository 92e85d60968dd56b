using System.Runtime.InteropServices;

namespace Kelvaro.Cli;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM, listened to for the whole of a command. The signal is taken from the runtime,
/// which would otherwise end the process at once. Where the single-threaded frame loop reads
/// <see cref="Requested"/> between two frames (a stretch run under <see cref="Polling"/>), the signal is only
/// noted: the loop stops and the run cleans up as on a normal end. Anywhere else (parsing, the content check,
/// a lint, a wait on the input) nothing would read it, so the process ends at once with the signal's exit
/// code and one line; the runtime's exit event still removes a throw-away data folder.
/// </summary>
internal sealed class BattleStop : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly Action<string, int>? endNow;
    private int signal;
    private int polled;

    /// <summary>A stop that nothing but <see cref="Handle"/> sets, listening to no signal and never ending the process.</summary>
    public BattleStop()
    {
    }

    private BattleStop(Action<string, int> endNow)
    {
        this.endNow = endNow;
    }

    /// <summary>A stop set by Ctrl-C or SIGTERM until disposed, which outside <see cref="Polling"/> ends the process.</summary>
    public static BattleStop Listen()
    {
        var stop = new BattleStop((name, code) =>
        {
            Console.Error.WriteLine($"kelvaro: stopped by {name}");
            Environment.Exit(code);
        });
        stop.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, stop.Handle));
        stop.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop.Handle));
        return stop;
    }

    /// <summary>True once a stop signal came.</summary>
    public bool Requested => Volatile.Read(ref signal) != 0;

    /// <summary>The signal's name, as "SIGTERM"; empty while none came.</summary>
    public string SignalName => Requested ? ((PosixSignal)Volatile.Read(ref signal)).ToString() : "";

    /// <summary>The exit code of a process the signal stopped: 128 plus its number, 130 for Ctrl-C and 143 for SIGTERM.</summary>
    public int ExitCode => (PosixSignal)Volatile.Read(ref signal) == PosixSignal.SIGTERM ? 143 : 130;

    /// <summary>
    /// Marks a stretch as read between frames (<paramref name="polls"/>) or as one that reads no stop (a wait on
    /// the input within a polled run), until the returned scope is disposed, which puts back what was before.
    /// A stretch that reads no stop ends the process at once if a signal came before it.
    /// </summary>
    public Scope Polling(bool polls = true)
    {
        var before = Interlocked.Exchange(ref polled, polls ? 1 : 0);
        if (!polls)
        {
            EndIfRequested();
        }
        return new Scope(this, before);
    }

    /// <summary>What a signal does: keeps the runtime from ending the process, and notes it for the frame loop or ends the process now.</summary>
    public void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        // The signal is noted before the stretch is looked at, and a stretch is marked before it reads the
        // signal (both full fences), so a signal that comes as a stretch that reads no stop begins is seen by one of them.
        Interlocked.Exchange(ref signal, (int)context.Signal);
        if (Volatile.Read(ref polled) == 0)
        {
            EndIfRequested();
        }
    }

    private void EndIfRequested()
    {
        if (Requested && endNow is not null)
        {
            endNow(SignalName, ExitCode);
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }

    /// <summary>
    /// A stretch marked by <see cref="Polling"/>; disposing it puts back the mark before it. A signal noted in a
    /// polled stretch is the loop's to act on, so leaving the stretch does not end the process.
    /// </summary>
    public readonly struct Scope : IDisposable
    {
        private readonly BattleStop stop;
        private readonly int before;

        internal Scope(BattleStop stop, int before)
        {
            this.stop = stop;
            this.before = before;
        }

        public void Dispose()
        {
            if (stop is not null)
            {
                Interlocked.Exchange(ref stop.polled, before);
            }
        }
    }
}
