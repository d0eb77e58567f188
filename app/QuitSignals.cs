using System.Runtime.InteropServices;
using Kerbside.Engine.Hosting;

namespace Kerbside.App;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP end the game as the player's own quit does: the frame loop stops, the progress is
/// saved and the data folder's lock released, and the process exits with 0.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _received;

    public QuitSignals(GameEngine engine)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _received ??= context.Signal.ToString();
                    engine.Quit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system knows every signal (SIGHUP on Windows).
            }
        }
    }

    /// <summary>The first quit signal that arrived, or null.</summary>
    public string? Received => _received;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
