using System.Runtime.InteropServices;

namespace Kelvaro.Cli;

/// <summary>
/// Ctrl-C (SIGINT) and SIGTERM while a battle runs: the signal is taken from the runtime, which would
/// otherwise end the process at once, and only noted; the single-threaded frame loop reads
/// <see cref="Requested"/> between two frames, stops, and the run cleans up as on a normal end.
/// </summary>
internal sealed class BattleStop : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile int signal;

    /// <summary>A stop that nothing but <see cref="Handle"/> sets, listening to no signal.</summary>
    public BattleStop()
    {
    }

    /// <summary>A stop set by Ctrl-C or SIGTERM until disposed.</summary>
    public static BattleStop Listen()
    {
        var stop = new BattleStop();
        stop.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, stop.Handle));
        stop.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop.Handle));
        return stop;
    }

    /// <summary>True once a stop signal came.</summary>
    public bool Requested => signal != 0;

    /// <summary>The signal's name, as "SIGTERM"; empty while none came.</summary>
    public string SignalName => signal == 0 ? "" : ((PosixSignal)signal).ToString();

    /// <summary>The exit code of a process the signal stopped: 128 plus its number, 130 for Ctrl-C and 143 for SIGTERM.</summary>
    public int ExitCode => (PosixSignal)signal == PosixSignal.SIGTERM ? 143 : 130;

    /// <summary>What a signal does: keeps the process alive and asks the frame loop to stop.</summary>
    public void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        signal = (int)context.Signal;
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }
        registrations.Clear();
    }
}
