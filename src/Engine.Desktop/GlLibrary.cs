using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// OpenGL entry points rlgl does not wrap, found in the system's GL library. Needs the window's context current: the
/// platform's GetProcAddress answers only for it, and Windows' opengl32.dll exports nothing past GL 1.1 directly.
/// </summary>
internal static unsafe class GlLibrary
{
    private static nint _library;
    private static delegate* unmanaged<byte*, nint> _getProcAddress;
    private static bool _opened;

    /// <summary>The address of <paramref name="name"/>, or 0 when the GL library does not have it.</summary>
    public static nint Find(string name)
    {
        Open();
        if (_library == 0)
            return 0;
        if (_getProcAddress != null)
        {
            var ansi = Marshal.StringToHGlobalAnsi(name);
            try
            {
                var address = _getProcAddress((byte*)ansi);
                // wglGetProcAddress answers 1, 2, 3 or -1 for some functions it does not have.
                if (address is not (0 or 1 or 2 or 3 or -1))
                    return address;
            }
            finally
            {
                Marshal.FreeHGlobal(ansi);
            }
        }

        return NativeLibrary.TryGetExport(_library, name, out var export) ? export : 0;
    }

    private static void Open()
    {
        if (_opened)
            return;
        _opened = true;
        string[] names;
        string? lookup;
        if (OperatingSystem.IsWindows())
            (names, lookup) = (["opengl32.dll"], "wglGetProcAddress");
        else if (OperatingSystem.IsMacOS())
            (names, lookup) = (["/System/Library/Frameworks/OpenGL.framework/OpenGL"], null);
        else
            (names, lookup) = (["libGL.so.1", "libGL.so"], "glXGetProcAddressARB");

        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library))
                continue;
            _library = library;
            if (lookup is not null && NativeLibrary.TryGetExport(library, lookup, out var address))
                _getProcAddress = (delegate* unmanaged<byte*, nint>)address;
            return;
        }
    }
}
