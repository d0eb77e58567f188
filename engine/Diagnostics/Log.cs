namespace Kerbside.Engine.Diagnostics;

/// <summary>The diagnostic log: one line per call, to standard error and to any attached sinks.</summary>
public sealed class Log
{
    private readonly List<Action<string>> _sinks = new();

    /// <summary>When false, lines go only to the sinks (tests keep their output quiet).</summary>
    public bool WriteToConsole { get; set; } = true;

    public void Write(string line)
    {
        if (WriteToConsole) Console.Error.WriteLine(line);
        for (int i = 0; i < _sinks.Count; i++) _sinks[i](line);
    }

    public void AddSink(Action<string> sink) => _sinks.Add(sink);

    public void RemoveSink(Action<string> sink) => _sinks.Remove(sink);

    /// <summary>Collects every line written from now on, for tests.</summary>
    public List<string> Capture()
    {
        var lines = new List<string>();
        AddSink(lines.Add);
        return lines;
    }
}
