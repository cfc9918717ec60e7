using System.Runtime.InteropServices;

namespace Mendland.Desktop.Rendering;

/// <summary>
/// The few calls the painter makes to the system's OpenGL library itself, past the drawing
/// library: the functions every OpenGL library exports by name, and the look-up of the others.
/// A caller meets a missing library as <see cref="DllNotFoundException"/> or
/// <see cref="EntryPointNotFoundException"/> and falls back to the drawing library's own way.
/// </summary>
internal static partial class NativeGl
{
    private const string Library = "libGL.so.1";

    [LibraryImport(Library, EntryPoint = "glClear")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial void Clear(uint mask);

    [LibraryImport(Library, EntryPoint = "glFinish")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial void Finish();

    /// <summary>The address of an OpenGL function by name, or 0 where the library has none.</summary>
    [LibraryImport(Library, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    public static partial nint GetProcAddress(string name);
}
