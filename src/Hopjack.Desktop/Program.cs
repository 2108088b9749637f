using Hopjack.Desktop.Hosting;

namespace Hopjack.Desktop;

internal static class Program
{
    public static int Main(string[] args) => GameLauncher.Run(args, Console.Out, Console.Error);
}
