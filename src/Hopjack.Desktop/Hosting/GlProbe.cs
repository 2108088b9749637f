using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Checks, before Raylib opens its window, that the X display can give an OpenGL 3.3 core context
/// through GLX: when it cannot (no GLX extension, indirect rendering, a driver capped below 3.3) the
/// window layer logs a warning and the renderer then crashes the process on its first GL call. The
/// probe asks for the same context the window layer will, on no window, and turns a refusal into one
/// sentence. Linux (X11) only: it asks on the display probe's connection (see <see cref="XConnection"/>).
/// </summary>
internal static class GlProbe
{
    private const int GlxDrawableType = 0x8010;
    private const int GlxRenderType = 0x8011;
    private const int GlxXRenderable = 0x8012;
    private const int GlxWindowBit = 0x1;
    private const int GlxRgbaBit = 0x1;
    private const int GlxRedSize = 8;
    private const int GlxGreenSize = 9;
    private const int GlxBlueSize = 10;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    // X errors raised while the probe runs: Xlib's own handler would end the process on the first one.
    [ThreadStatic]
    private static int _xErrors;

    /// <summary>Why no OpenGL 3.3 context can be had on the display <paramref name="connection"/> reaches, or null when one can.</summary>
    public static unsafe string? FindProblem(XConnection connection)
    {
        string display = connection.Name;
        IntPtr handle = connection.Handle;
        IntPtr x11 = connection.Library;
        if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
        {
            return "cannot draw: the OpenGL library (libGL.so.1) is not installed (an OpenGL 3.3 display is needed)";
        }

        var setHandler = (delegate* unmanaged<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
        var sync = (delegate* unmanaged<IntPtr, int, int>)NativeLibrary.GetExport(x11, "XSync");
        var free = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFree");
        var defaultScreen = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
        var queryExtension = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(gl, "glXQueryExtension");
        var chooseConfig = (delegate* unmanaged<IntPtr, int, int*, int*, IntPtr*>)NativeLibrary.GetExport(gl, "glXChooseFBConfig");
        var procAddress = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(gl, "glXGetProcAddressARB");
        var destroyContext = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(gl, "glXDestroyContext");

        IntPtr previous = setHandler(&OnXError);
        _xErrors = 0;
        try
        {
            int errorBase, eventBase;
            if (queryExtension(handle, &errorBase, &eventBase) == 0)
            {
                return $"cannot draw: the display '{display}' has no GLX extension, so no OpenGL (an OpenGL 3.3 display is needed)";
            }

            int* attributes = stackalloc int[]
            {
                GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit,
                GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDoubleBuffer, 1, 0,
            };
            int count = 0;
            IntPtr* configs = chooseConfig(handle, defaultScreen(handle), attributes, &count);
            if (configs is null || count == 0)
            {
                return $"cannot draw: the display '{display}' offers no OpenGL colour format for a window (an OpenGL 3.3 display is needed)";
            }

            try
            {
                byte[] createName = "glXCreateContextAttribsARB\0"u8.ToArray();
                IntPtr create;
                fixed (byte* p = createName)
                {
                    create = procAddress(p);
                }

                if (create == IntPtr.Zero)
                {
                    return $"cannot draw: the OpenGL of display '{display}' cannot make a versioned context (an OpenGL 3.3 display is needed)";
                }

                int* contextAttributes = stackalloc int[]
                {
                    GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0,
                };
                IntPtr context = ((delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)create)(handle, configs[0], IntPtr.Zero, 1, contextAttributes);
                sync(handle, 0);
                if (context == IntPtr.Zero || _xErrors > 0)
                {
                    return $"cannot draw: the display '{display}' offers OpenGL below 3.3 (an OpenGL 3.3 display is needed; indirect rendering and software capped below 3.3 are not enough)";
                }

                destroyContext(handle, context);
                return null;
            }
            finally
            {
                free((IntPtr)configs);
            }
        }
        finally
        {
            sync(handle, 0);
            setHandler((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }
}
