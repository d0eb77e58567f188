using System.Reflection;

namespace Kerbside.Game.Replays;

/// <summary>Names the build that made a recording: a run plays the same again only on the build that recorded it.</summary>
public static class BuildId
{
    private static string? _current;

    /// <summary>The module version ids of the game's own assemblies, folded into 16 hex digits.</summary>
    public static string Current => _current ??= Compute();

    private static string Compute()
    {
        var ids = new List<(string, Guid)>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            var name = a.GetName().Name;
            if (name == null || !name.StartsWith("Kerbside", StringComparison.Ordinal) || name.EndsWith("Tests", StringComparison.Ordinal)) continue;
            ids.Add((name, a.ManifestModule.ModuleVersionId));
        }
        ids.Sort((x, y) => string.CompareOrdinal(x.Item1, y.Item1));
        ulong h = 14695981039346656037UL;
        foreach (var (_, id) in ids)
        {
            foreach (var b in id.ToByteArray()) { h ^= b; h *= 1099511628211UL; }
        }
        return h.ToString("x16");
    }

    /// <summary>The game's own version number, for messages.</summary>
    public static string Version => typeof(BuildId).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
