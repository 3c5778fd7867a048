using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Keeps the ALSA library quiet while the audio device is probed: without a sound card it prints some
/// thirty lines of its own to standard error, which say nothing our one line does not.
/// </summary>
static unsafe class AlsaMessages
{
    static bool looked;
    static delegate* unmanaged<nint, int> setHandlerFn;

    /// <summary>Drops ALSA's messages (true) or gives them back to its default handler (false); nothing happens where ALSA is not installed.</summary>
    public static void Silence(bool silent)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!looked)
        {
            looked = true;
            // The same library that the audio backend opens later, so the handler is the one it uses.
            if (NativeLibrary.TryLoad("libasound.so.2", out var lib) && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn))
                setHandlerFn = (delegate* unmanaged<nint, int>)fn;
        }
        if (setHandlerFn == null) return;
        setHandlerFn(silent ? (nint)(delegate* unmanaged<nint, int, nint, int, nint, void>)&Ignore : 0);
    }

    // ALSA's handler is variadic; on the platforms it runs on the fixed arguments come first and the caller cleans up, so ignoring the rest is safe.
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
