using System.Runtime.InteropServices;
using Hopjack.Desktop.Input;
using Raylib_cs;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Every way out of the windowed game in one place: the window's close box, the quit key (Ctrl+Q, and
/// Cmd+Q on macOS), the pause window's Quit button (the engine's quit request) and SIGINT or SIGTERM from
/// a terminal (Ctrl+C, <c>kill</c>). A signal arrives on another thread and only raises the flag; the
/// window loop reads it at the end of a frame, on the main thread, and ends the run the way the close box
/// does, so the window's place and the settings are saved whichever way the player left.
/// </summary>
/// <remarks>
/// A second signal after the first is not held back: the process ends at once, as it would without the
/// game, for a run that does not come to its end of frame.
/// </remarks>
internal sealed class QuitRequest : IDisposable
{
    private readonly PosixSignalRegistration[] _signals;
    private volatile bool _requested;
    private int _signalsReceived;

    private QuitRequest(bool listenToSignals)
    {
        _signals = listenToSignals ? Register(PosixSignal.SIGINT, PosixSignal.SIGTERM) : [];
    }

    /// <summary>True once a way out was taken; it stays true.</summary>
    public bool IsRequested => _requested;

    /// <summary>A request that also listens for SIGINT and SIGTERM until it is disposed.</summary>
    public static QuitRequest ListenToSignals() => new(listenToSignals: true);

    /// <summary>A request that hears only what it is told (for tests).</summary>
    public static QuitRequest WithoutSignals() => new(listenToSignals: false);

    /// <summary>Asks to end the run after the frame under way (the close box, the Quit button).</summary>
    public void Request() => _requested = true;

    /// <summary>
    /// Takes a key pressed this poll with the modifiers held as it went down: Q with either Control key asks
    /// to quit, and on <paramref name="macOS"/> Q with either Command key (Raylib's super keys) too. Elsewhere
    /// Super+Q belongs to the desktop, not to the game.
    /// </summary>
    public void KeyPressed(KeyPress press, bool macOS)
    {
        if (press.Key != KeyboardKey.Q)
        {
            return;
        }

        bool control = (press.Modifiers & KeyModifiers.Control) != 0;
        bool command = macOS && (press.Modifiers & KeyModifiers.Super) != 0;
        if (control || command)
        {
            Request();
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (PosixSignalRegistration signal in _signals)
        {
            signal.Dispose();
        }
    }

    private PosixSignalRegistration[] Register(params PosixSignal[] signals)
    {
        var registered = new List<PosixSignalRegistration>(signals.Length);
        foreach (PosixSignal signal in signals)
        {
            try
            {
                registered.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal has no terminal to send it from either.
            }
        }

        return [.. registered];
    }

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal waits for the end of the frame; a second one ends the process as usual.
        context.Cancel = Interlocked.Increment(ref _signalsReceived) == 1;
        _requested = true;
    }
}
