using System.Runtime.InteropServices;
using Raylib_cs;

namespace BrakmoorRun.Desktop;

/// <summary>
/// glFlush, taken from the window library's own GL loader once the window is open. A software
/// rasteriser starts filling pixels only at a flush (or at the buffer swap); flushing every few
/// dozen draws lets its threads fill the first part of the frame while this thread submits the rest.
/// </summary>
internal static unsafe class GlFlush
{
    /// <summary>The entry point, or null where the library does not export its loader's table.</summary>
    public static delegate* unmanaged<void> Find()
    {
        try
        {
            IntPtr library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            // The loader keeps each GL entry point in an exported pointer, filled when the window opened.
            if (NativeLibrary.TryGetExport(library, "glad_glFlush", out IntPtr slot))
            {
                return (delegate* unmanaged<void>)*(IntPtr*)slot;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
        }
        return null;
    }
}
