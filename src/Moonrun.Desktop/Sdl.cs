using System.Runtime.InteropServices;

namespace Moonrun.Desktop;

/// <summary>
/// The few calls into the windowing library that the framework does not expose: the event watch
/// (so no key press or click shorter than a frame is lost), the clipboard and the screen saver.
/// The library is the one the framework package ships and has already loaded.
/// </summary>
internal static unsafe partial class Sdl
{
    public const string Library = "SDL2";
    public const uint MouseButtonDown = 0x401;
    public const uint MouseWheel = 0x403;

    /// <summary>Points the "SDL2" import at the library shipped beside the game.</summary>
    public static void InstallResolver()
    {
        NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, static (name, assembly, path) =>
        {
            if (name != Library) return IntPtr.Zero;
            string[] candidates =
            {
                Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libSDL2-2.0.so.0"),
                Path.Combine(AppContext.BaseDirectory, "libSDL2-2.0.so.0"),
                "libSDL2-2.0.so.0",
                Path.Combine(AppContext.BaseDirectory, "runtimes", "osx", "native", "libSDL2-2.0.0.dylib"),
                Path.Combine(AppContext.BaseDirectory, "runtimes", "win-x64", "native", "SDL2.dll"),
                "SDL2.dll",
            };
            foreach (var c in candidates)
                if (NativeLibrary.TryLoad(c, out var handle)) return handle;
            return IntPtr.Zero;
        });
    }

    [LibraryImport(Library, EntryPoint = "SDL_AddEventWatch")]
    public static partial void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Library, EntryPoint = "SDL_DelEventWatch")]
    public static partial void DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [LibraryImport(Library, EntryPoint = "SDL_GetClipboardText")]
    public static partial IntPtr GetClipboardText();

    [LibraryImport(Library, EntryPoint = "SDL_SetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetClipboardText(string text);

    [LibraryImport(Library, EntryPoint = "SDL_free")]
    public static partial void Free(IntPtr memory);

    [LibraryImport(Library, EntryPoint = "SDL_DisableScreenSaver")]
    public static partial void DisableScreenSaver();

    [LibraryImport(Library, EntryPoint = "SDL_SetHint", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I4)]
    public static partial bool SetHint(string name, string value);

    /// <summary>
    /// The game quits in order on SIGINT and SIGTERM itself; the library's own handlers would only
    /// turn them into a window-close event that a frame stuck elsewhere never reads.
    /// </summary>
    public static void LeaveSignalsAlone()
    {
        try { SetHint("SDL_NO_SIGNAL_HANDLERS", "1"); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DisplayMode
    {
        public uint Format;
        public int Width, Height, RefreshRate;
        public IntPtr DriverData;
    }

    [LibraryImport(Library, EntryPoint = "SDL_GetWindowDisplayIndex")]
    private static partial int GetWindowDisplayIndex(IntPtr window);

    [LibraryImport(Library, EntryPoint = "SDL_GetCurrentDisplayMode")]
    private static partial int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);

    /// <summary>The refresh rate of the screen the window is on, or 0 when the system does not say.</summary>
    public static int RefreshRate(IntPtr window)
    {
        try
        {
            int index = GetWindowDisplayIndex(window);
            return index >= 0 && GetCurrentDisplayMode(index, out var mode) == 0 ? Math.Max(0, mode.RefreshRate) : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    public static string? ClipboardText()
    {
        try
        {
            var p = GetClipboardText();
            if (p == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(p); }
            finally { Free(p); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    public static void SetClipboard(string text)
    {
        try { SetClipboardText(text); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
