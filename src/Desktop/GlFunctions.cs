using System.Runtime.InteropServices;
using Raylib_cs;

namespace Forecourt.Desktop;

/// <summary>
/// GL entry points of the current context: first the pointers Raylib's own loader found,
/// where its library shows them, then the platform's lookup (glX, wgl, or the framework's
/// own exports on macOS).
/// </summary>
internal readonly unsafe struct GlFunctions
{
    private readonly nint raylib;
    private readonly nint system;
    private readonly delegate* unmanaged<byte*, nint> getProcAddress;

    public GlFunctions()
    {
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out raylib);
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out system)) break;
        var lookup = OperatingSystem.IsWindows() ? "wglGetProcAddress" : OperatingSystem.IsMacOS() ? null : "glXGetProcAddressARB";
        if (system != 0 && lookup is not null && NativeLibrary.TryGetExport(system, lookup, out var p))
            getProcAddress = (delegate* unmanaged<byte*, nint>)p;
    }

    public bool Find(string name, out nint function)
    {
        function = 0;
        if (raylib != 0 && NativeLibrary.TryGetExport(raylib, "glad_" + name, out var slot)) function = *(nint*)slot;
        if (function == 0 && getProcAddress != null)
        {
            var ascii = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* n = ascii) function = getProcAddress(n);
            // wgl answers small numbers instead of null for functions it does not have.
            if (function is > -2 and < 4) function = 0;
        }
        if (function == 0 && system != 0) NativeLibrary.TryGetExport(system, name, out function);
        return function != 0;
    }
}
