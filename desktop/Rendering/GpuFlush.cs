using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// OpenGL's flush, which raylib does not expose: it hands the commands sent so far to the driver without waiting for
/// them. A software renderer (llvmpipe) then rasterises them on its worker threads while the game goes on sending the
/// rest of the frame, instead of doing all of it when the frame is presented. Where no GL library is found it does nothing.
/// </summary>
internal static unsafe class GpuFlush
{
    private const uint GlRenderer = 0x1F01;
    private static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Find("glFlush");
    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)Find("glFinish");
    private static readonly delegate* unmanaged<uint, byte*> GetString = (delegate* unmanaged<uint, byte*>)Find("glGetString");
    private static bool? _software;

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    /// <summary>Waits until everything sent so far is drawn (OpenGL's finish).</summary>
    public static void Wait()
    {
        if (Finish != null) Finish();
    }

    /// <summary>Whether the current GL context draws in software (llvmpipe, softpipe); asked once, with a context current.</summary>
    public static bool Software => _software ??= IsSoftware();

    private static bool IsSoftware()
    {
        if (GetString == null) return false;
        var name = GetString(GlRenderer);
        if (name == null) return false;
        var renderer = Marshal.PtrToStringAnsi((nint)name) ?? "";
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
    }

    private static void* Find(string entry)
    {
        foreach (var name in (ReadOnlySpan<string>)["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, entry, out var f)) return (void*)f;
        }
        return null;
    }
}
