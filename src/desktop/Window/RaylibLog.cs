using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shellstep.Platform.Diagnostics;

namespace Shellstep.Desktop.Window;

/// <summary>
/// Routes Raylib's trace log into the platform log: warnings and errors only (Raylib writes an INFO
/// line for every texture, shader and buffer). Lines raised while the window opens are also kept so
/// a failed start can say why.
/// </summary>
internal static unsafe class RaylibLog
{
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _vsnprintf;
    private static List<string>? _capture;
    private static bool _forward = true;

    public static void Install()
    {
        _vsnprintf = FindVsnprintf();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    /// <summary>Keeps every line until <see cref="EndCapture"/>; with <paramref name="forward"/> off they do not reach the log.</summary>
    public static void BeginCapture(bool forward = true)
    {
        _capture = [];
        _forward = forward;
    }

    public static IReadOnlyList<string> EndCapture()
    {
        var lines = _capture ?? [];
        _capture = null;
        _forward = true;
        return lines;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Format(text, args);
            _capture?.Add(message);
            if (!_forward) return;
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Warning: Debug.LogWarning($"raylib: {message}"); break;
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Debug.LogError($"raylib: {message}"); break;
                case >= TraceLogLevel.Info: Debug.Log($"raylib: {message}"); break;
            }
        }
        catch
        {
            // An exception must never unwind into native code.
        }
    }

    private static string Format(sbyte* text, sbyte* args)
    {
        if (text == null) return "";
        if (_vsnprintf == null) return new string(text);
        const int size = 1024;
        byte* buffer = stackalloc byte[size];
        int n = _vsnprintf(buffer, size, text, args);
        if (n < 0) return new string(text);
        return System.Text.Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
    }

    /// <summary>The C library's vsnprintf formats Raylib's printf-style lines with their va_list.</summary>
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindVsnprintf()
    {
        string[] names = OperatingSystem.IsWindows() ? ["msvcrt.dll", "ucrtbase.dll"]
            : OperatingSystem.IsMacOS() ? ["/usr/lib/libSystem.dylib"]
            : ["libc.so.6", "libc.so"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "vsnprintf", out var fn))
                return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)fn;
        }
        return null;
    }
}
