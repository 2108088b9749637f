using System.Runtime.InteropServices;
using Hopjack.Desktop.Hosting;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// The X server is asked before a window opens only where the window layer draws through X11: on
/// Windows and macOS there is no DISPLAY and no libX11, and asking would refuse every window. (The
/// line a Linux player gets without a display is checked by <see cref="CommandLineRunTests"/>.)
/// </summary>
public class DisplayProbeTests
{
    public static TheoryData<string, bool> Systems => new()
    {
        { "LINUX", true },
        { "WINDOWS", false },
        { "OSX", false },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void OnlyLinuxAsksTheXServer(string system, bool asks) =>
        Assert.Equal(asks, DisplayProbe.WindowLayerUsesX11(os => os == OSPlatform.Create(system)));

    [Fact]
    public void OnAnotherSystemNoDisplayVariableIsNoProblem()
    {
        // What a Windows player's environment looks like: no DISPLAY, no WAYLAND_DISPLAY.
        Func<string, string?> windowsEnvironment = name => name == "LOCALAPPDATA" ? @"C:\Users\Ann\AppData\Local" : null;

        Assert.Null(DisplayProbe.FindProblem(windowsEnvironment, x11: false));
        Assert.NotNull(DisplayProbe.FindProblem(windowsEnvironment, x11: true));
    }
}
