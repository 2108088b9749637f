using System.Reflection;

namespace Hopjack.Desktop.Hosting;

/// <summary>What <c>--version</c> prints: the game's version, then the libraries it is built on.</summary>
internal static class VersionReport
{
    private static readonly (string Name, string Job)[] Libraries =
    [
        ("Raylib-cs", "window, drawing, sound"),
        ("Jitter2", "physics"),
        ("Clipper2", "navigation mesh"),
    ];

    public static void WriteTo(TextWriter output)
    {
        Assembly game = typeof(VersionReport).Assembly;
        string version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "(unknown)";
        // The build may append the source revision after a '+'.
        output.WriteLine($"Hopjack {version.Split('+')[0]}");
        foreach ((string name, string job) in Libraries)
        {
            output.WriteLine($"  {name} {LibraryVersion(game, name)} ({job})");
        }
        output.WriteLine($"  .NET {Environment.Version}");
    }

    // Recorded at build time from the package versions the game was built with.
    private static string LibraryVersion(Assembly game, string name)
    {
        foreach (AssemblyMetadataAttribute a in game.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == "Library " + name && !string.IsNullOrEmpty(a.Value))
            {
                return a.Value;
            }
        }
        return "(unknown)";
    }
}
