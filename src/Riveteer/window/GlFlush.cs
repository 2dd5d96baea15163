using System.Runtime.InteropServices;

namespace Riveteer.Window;

/// <summary>
/// glFlush, which raylib does not expose: it hands the draws recorded so far to the driver's
/// rasteriser without waiting for them. A software rasteriser records draws on the calling
/// thread and shades them on its own threads only once they are flushed; flushing part-way
/// through a frame lets those threads shade the first draws while the rest are recorded.
/// Where the GL library cannot be found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush != null) Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (string name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glFlush", out IntPtr flush))
                return (delegate* unmanaged<void>)flush;
        }
        return null;
    }
}
