using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// Hands the triangles drawn so far to the GPU without waiting for them. On software GL the
/// rasteriser's threads only start filling a frame's pixels when it is flushed, which otherwise
/// happens at the buffer swap, so the main thread would build the whole frame and then wait for
/// all of its filling; flushing after a large pass lets them fill it while the next pass is built.
/// On a hardware GPU it costs next to nothing. Uses the OpenGL entry point Raylib loaded; where
/// the library does not expose it, flushing does nothing.
/// </summary>
internal static unsafe class RasterFlush
{
    private static readonly delegate* unmanaged<void> GlFlush = Resolve();

    /// <summary>Draws Raylib's pending batch and flushes.</summary>
    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlFlush is not null)
        {
            GlFlush();
        }
    }

    private static delegate* unmanaged<void> Resolve()
    {
        // Raylib's loader keeps each GL function in an exported pointer named after it.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)
            && NativeLibrary.TryGetExport(library, "glad_glFlush", out nint slot))
        {
            return (delegate* unmanaged<void>)*(nint*)slot;
        }
        return null;
    }
}
