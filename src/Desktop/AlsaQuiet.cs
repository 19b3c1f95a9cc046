using System.Runtime.InteropServices;

namespace Forecourt.Desktop;

/// <summary>
/// Without a sound card the ALSA library prints a screen of configuration errors to stderr while
/// the audio device is probed. The host reports the missing device once in its own log, so
/// those lines are only noise: route ALSA's errors to a handler that drops them.
/// </summary>
internal static unsafe class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = SetErrorHandler(&Drop); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to quieten.
        }
    }

    // ALSA's handler is variadic; the fixed arguments arrive in registers and the rest are ignored.
    [UnmanagedCallersOnly]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
