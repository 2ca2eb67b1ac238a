using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Shellstep.Desktop.Audio;

/// <summary>
/// libasound prints a page of errors to stderr when it probes a machine without a sound card.
/// Having no sound is normal here, so its error handler is replaced with one that stays silent.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)set)(&Silent);
    }

    // The real handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Silent(sbyte* file, int line, sbyte* function, int err, sbyte* fmt) { }
}
