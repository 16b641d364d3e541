using System.Runtime.InteropServices;
using Grimfield.Engine;

namespace Grimfield;

/// <summary>
/// A logout, a task manager or Ctrl+C asks the game to end (SIGTERM, SIGINT): the request goes to the frame
/// loop, which stops at the end of its frame so the store saves everything before the process ends. A second
/// signal is not held back, so a game that no longer answers can still be stopped.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly Action _requestQuit;
    private readonly Log _log;
    private readonly PosixSignalRegistration? _terminate;
    private readonly PosixSignalRegistration? _interrupt;
    private int _received;

    public ShutdownSignals(Action requestQuit, Log log)
    {
        _requestQuit = requestQuit;
        _log = log;
        _terminate = TryRegister(PosixSignal.SIGTERM);
        _interrupt = TryRegister(PosixSignal.SIGINT);
    }

    /// <summary>True once a signal asked the game to end.</summary>
    public bool Received => Volatile.Read(ref _received) > 0;

    private PosixSignalRegistration? TryRegister(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, Handle);
        }
        catch (PlatformNotSupportedException)
        {
            // The platform has no such signal; the window's close box and the focus-loss save still work.
            return null;
        }
    }

    private void Handle(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1) return;
        context.Cancel = true;
        _log.Info($"{context.Signal} received: saving and closing");
        _requestQuit();
    }

    public void Dispose()
    {
        _terminate?.Dispose();
        _interrupt?.Dispose();
    }
}
