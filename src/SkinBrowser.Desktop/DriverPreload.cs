using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Loads the native libraries that opening the window needs, on the thread pool, while the main thread still reads
/// the settings and claims the data folder: Mesa's driver alone (one file under every DRI driver's name, and
/// the LLVM it links) takes some 20 ms to load, which the window's creation no longer waits for. Loading is all it
/// does; a library that is missing is left for the window's own start to report.
/// </summary>
internal static class DriverPreload
{
    // Debian's multiarch folder; LIBGL_DRIVERS_PATH moves it, as it does for Mesa itself.
    private const string DriverFolder = "/usr/lib/x86_64-linux-gnu/dri";
    private const string MesaDriver = "swrast_dri.so";

    public static void Start()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        _ = Task.Run(Load);
    }

    private static void Load()
    {
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out _);
        NativeLibrary.TryLoad("libGL.so.1", out _);
        NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
        // The NVIDIA driver brings its own GL; Mesa's would only take memory there.
        if (!Directory.Exists("/proc/driver/nvidia"))
        {
            var folder = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } path ? path.Split(':')[0] : DriverFolder;
            NativeLibrary.TryLoad(Path.Combine(folder, MesaDriver), out _);
        }
    }
}
