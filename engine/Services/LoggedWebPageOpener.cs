using Kerbside.Engine.Diagnostics;

namespace Kerbside.Engine.Services;

/// <summary>Opens nothing and writes each address to the log: for runs without a desktop (headless, tests, benches).</summary>
public sealed class LoggedWebPageOpener(Log log) : IWebPageOpener
{
    private readonly List<string> _opened = new();

    /// <summary>Every address asked for, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string address)
    {
        _opened.Add(address);
        log.Write($"web page: {address}");
        return true;
    }
}
