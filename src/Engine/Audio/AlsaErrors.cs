using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RagBrawl.Engine.Audio;

/// <summary>
/// ALSA writes every step of a failed device search to standard error (some 35 lines when a machine has no sound
/// card). The engine says once that there is no sound instead, so ALSA's own error handler is replaced by one that
/// drops the lines. Elsewhere than Linux, or without libasound, there is nothing to do.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool done;

    /// <summary>True once ALSA's error lines go nowhere.</summary>
    public static bool Silenced { get; private set; }

    public static void Silence()
    {
        if (done) return;
        done = true;
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var export)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)export;
        Silenced = setHandler(&Drop) == 0;
    }

    // ALSA's handler is variadic; the fixed arguments come first and the rest are the caller's to clean up.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }
}
