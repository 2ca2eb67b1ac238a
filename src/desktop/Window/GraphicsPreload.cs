using System.Runtime.InteropServices;

namespace Shellstep.Desktop.Window;

/// <summary>
/// Loads the window's native libraries on a worker thread while the session starts, so that opening
/// the window finds them loaded: Raylib, the OpenGL dispatch and, on a Mesa system, Mesa's GLX and
/// its driver file (one file serves every Mesa driver; loading it and the compiler it brings takes
/// tens of milliseconds of relocating). Nothing is started or set up here; a library that is not
/// there is simply left to the window, which reports what it cannot open.
/// </summary>
internal static class GraphicsPreload
{
    private static Task? _loading;

    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || _loading != null) return;
        _loading = Task.Run(Load);
    }

    private static void Load()
    {
        NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out _);
        NativeLibrary.TryLoad("libGL.so.1", out _);
        // A machine with NVIDIA's driver draws with it: Mesa's files would only be loaded for nothing.
        if (NativeLibrary.TryLoad("libGLX_nvidia.so.0", out var nvidia))
        {
            NativeLibrary.Free(nvidia);
            return;
        }
        if (!NativeLibrary.TryLoad("libGLX_mesa.so.0", out _)) return;
        foreach (var dir in DriverFolders())
        {
            var driver = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _)) return;
        }
    }

    /// <summary>Where Mesa looks for its drivers: the folders the environment names, then the system's.</summary>
    private static IEnumerable<string> DriverFolders()
    {
        foreach (var variable in new[] { "LIBGL_DRIVERS_PATH", "GBM_DRIVERS_PATH" })
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } list)
                foreach (var dir in list.Split(':', StringSplitOptions.RemoveEmptyEntries))
                    yield return dir;
        yield return "/usr/lib/x86_64-linux-gnu/dri";
        yield return "/usr/lib64/dri";
        yield return "/usr/lib/dri";
    }
}
