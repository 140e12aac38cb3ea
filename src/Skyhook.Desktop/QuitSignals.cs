using System.Runtime.InteropServices;
using Skyhook.Engine.Services;

namespace Skyhook.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a shutdown, Ctrl+C, a closed terminal) end the game the way its Quit
/// does: the frame loop stops, progress is saved or its loss said, scratch folders go and the data
/// folder is freed. The process then exits with the code the signal gives by custom (128 + its number).
/// Before <see cref="Hold"/> a signal ends the process at once, as nothing is worth keeping yet; a
/// second signal while quitting does too, so a stuck quit can still be ended.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly (PosixSignal Signal, string Name, int Number)[] Handled =
    [
        (PosixSignal.SIGTERM, "SIGTERM", 15),
        (PosixSignal.SIGINT, "SIGINT", 2),
        (PosixSignal.SIGHUP, "SIGHUP", 1),
    ];

    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly object gate = new();
    private bool holding;
    private Action? quit;
    private int received;

    private QuitSignals() { }

    public static QuitSignals Register()
    {
        var signals = new QuitSignals();
        if (OperatingSystem.IsWindows()) return signals;
        foreach (var (signal, name, number) in Handled)
            signals.registrations.Add(PosixSignalRegistration.Create(signal, context => signals.On(context, name, number)));
        return signals;
    }

    /// <summary>The number of the first signal caught, or 0.</summary>
    public int Received => Volatile.Read(ref received);

    /// <summary>The exit code for a run that a signal ended: 128 plus the signal's number.</summary>
    public int ExitCode(int otherwise) => Received is > 0 and var number ? 128 + number : otherwise;

    /// <summary>From now on a signal is caught and remembered, to be acted on once <see cref="Attach"/> says how.</summary>
    public void Hold()
    {
        lock (gate) holding = true;
    }

    /// <summary>How to quit; called at once if a signal came while holding.</summary>
    public void Attach(Action requestQuit)
    {
        bool now;
        lock (gate)
        {
            quit = requestQuit;
            now = received != 0;
        }
        if (now) requestQuit();
    }

    private void On(PosixSignalContext context, string name, int number)
    {
        Action? action;
        lock (gate)
        {
            if (!holding || received != 0) return;
            context.Cancel = true;
            received = number;
            action = quit;
        }
        Log.Warning($"Skyhook received {name}: saving and quitting.");
        action?.Invoke();
    }

    public void Dispose()
    {
        foreach (var registration in registrations) registration.Dispose();
        registrations.Clear();
    }
}
