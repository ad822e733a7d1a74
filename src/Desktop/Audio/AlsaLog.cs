using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Desktop.Audio;

/// <summary>
/// Sends the Linux sound library's own error lines to the game's log as information instead of letting it
/// print them on the terminal (it prints a dozen when there is no sound card). Elsewhere it does nothing.
/// </summary>
public static class AlsaLog
{
    private static Log? _target;
    private static bool _installed;

    /// <summary>Routes the library's lines into a log from now on; call before the sound device is opened.</summary>
    public static unsafe void Attach(Log log)
    {
        _target = log;
        if (_installed || !OperatingSystem.IsLinux())
            return;
        // The sound backend loads the same library by this name later and so gets this handler too.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library) ||
            !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnError);
        _installed = true;
    }

    /// <summary>Stops routing (the log is about to close); later lines are dropped.</summary>
    public static void Detach() => _target = null;

    // The library passes printf arguments after the format; they are left unread, so the line shows the
    // format itself, which names the problem well enough for a log.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        try
        {
            _target?.Info($"ALSA: {Marshal.PtrToStringUTF8((nint)function)}: {Marshal.PtrToStringUTF8((nint)format)} ({Marshal.PtrToStringUTF8((nint)file)}:{line})");
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }
}
