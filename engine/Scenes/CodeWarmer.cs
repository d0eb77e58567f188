using System.Reflection;
using System.Runtime.CompilerServices;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Scenes;

/// <summary>
/// Compiles the methods of a built scene's component classes ahead of their first call, on the thread that built the
/// scene, so the scene's start and first frames on the main thread do not wait for the compiler. Each class once a run.
/// </summary>
internal static class CodeWarmer
{
    private static readonly HashSet<Type> Prepared = new();

    public static void Prepare(Scene scene)
    {
        var types = new HashSet<Type>();
        foreach (var root in scene.Roots) Collect(root, types);
        foreach (var type in types)
        {
            lock (Prepared)
            {
                if (!Prepared.Add(type)) continue;
            }
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                if (t.IsGenericTypeDefinition || t.ContainsGenericParameters) continue;
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or MissingMethodException or InvalidOperationException or NotSupportedException)
                    {
                        // Left to the compiler's first call, as always.
                    }
                }
            }
        }
    }

    private static void Collect(SceneObject o, HashSet<Type> types)
    {
        foreach (var c in o.Components) types.Add(c.GetType());
        foreach (var ch in o.Children) Collect(ch, types);
    }
}
