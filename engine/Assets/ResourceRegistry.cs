namespace Kerbside.Engine.Assets;

/// <summary>Named resources registered by content (texts and object templates) and loaded by name.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> _loaders = new(StringComparer.Ordinal);

    public int LoadCount { get; private set; }

    public void RegisterText(string name, Func<string> load) => _loaders[name] = () => new TextResource(name, load());

    public void RegisterTemplate(string name, ObjectTemplate template) => _loaders[name] = () => template;

    public bool Contains(string name) => _loaders.ContainsKey(name);

    /// <summary>Loads the named resource, or none when nothing is registered under the name or its loader fails.</summary>
    public object? Load(string name)
    {
        LoadCount++;
        if (!_loaders.TryGetValue(name, out var load)) return null;
        try
        {
            return load();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
