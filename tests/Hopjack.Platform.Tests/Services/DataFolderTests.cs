using System.Runtime.InteropServices;
using Hopjack.Platform.Settings;

namespace Hopjack.Platform.Tests.Services;

/// <summary>
/// Where each system keeps the player's progress: its own conventional place, and on Windows and
/// macOS the Linux-style folder of earlier builds while the player still has one there.
/// </summary>
public sealed class DataFolderTests
{
    private static readonly OSPlatform Windows = OSPlatform.Windows;
    private static readonly OSPlatform MacOS = OSPlatform.OSX;
    private static readonly OSPlatform Linux = OSPlatform.Linux;

    public static TheoryData<OSPlatform, string?, string[], string> Cases => new()
    {
        // Linux: unchanged.
        { Linux, null, [], "/home/ann/.local/share/hopjack" },
        { Linux, "/data/ann", [], "/data/ann/hopjack" },
        { Linux, "relative/path", [], "/home/ann/.local/share/hopjack" },
        // Windows: %LOCALAPPDATA%, unless an earlier build left progress in the Linux-style folder.
        { Windows, null, [], @"C:\Users\Ann\AppData\Local\Hopjack" },
        { Windows, null, [@"C:\Users\Ann\.local\share\hopjack"], @"C:\Users\Ann\.local\share\hopjack" },
        { Windows, null, [@"C:\Users\Ann\.local\share\hopjack", @"C:\Users\Ann\AppData\Local\Hopjack"], @"C:\Users\Ann\AppData\Local\Hopjack" },
        { Windows, @"D:\xdg", [@"D:\xdg\hopjack"], @"D:\xdg\hopjack" },
        { Windows, @"D:\xdg", [@"C:\Users\Ann\.local\share\hopjack"], @"C:\Users\Ann\AppData\Local\Hopjack" },
        // macOS: Application Support, with the same way back to the old folder.
        { MacOS, null, [], "/Users/ann/Library/Application Support/Hopjack" },
        { MacOS, null, ["/Users/ann/.local/share/hopjack"], "/Users/ann/.local/share/hopjack" },
        { MacOS, null, ["/Users/ann/.local/share/hopjack", "/Users/ann/Library/Application Support/Hopjack"], "/Users/ann/Library/Application Support/Hopjack" },
        { MacOS, "/Users/ann/xdg", ["/Users/ann/xdg/hopjack"], "/Users/ann/xdg/hopjack" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachSystemHasItsOwnPlaceAndAnEarlierFolderIsKept(OSPlatform system, string? xdgDataHome, string[] existing, string expected)
    {
        string home = system == Windows ? @"C:\Users\Ann" : system == MacOS ? "/Users/ann" : "/home/ann";
        string folder = DataFolder.Choose(
            system,
            name => name == "XDG_DATA_HOME" ? xdgDataHome : null,
            special => special switch
            {
                Environment.SpecialFolder.UserProfile => home,
                Environment.SpecialFolder.LocalApplicationData when system == Windows => @"C:\Users\Ann\AppData\Local",
                _ => "",
            },
            existing.Contains);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void WindowsWithoutALocalApplicationDataFolderUsesTheProfile()
    {
        string folder = DataFolder.Choose(Windows, _ => null, special => special == Environment.SpecialFolder.UserProfile ? @"C:\Users\Ann" : "", _ => false);

        Assert.Equal(@"C:\Users\Ann\.local\share\hopjack", folder);
    }
}
