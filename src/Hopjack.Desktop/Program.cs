using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Hosting;

namespace Hopjack.Desktop;

internal static class Program
{
    public static int Main(string[] args) => args is [InitBonesCommand.Verb, ..]
        ? InitBonesCommand.Run(args[1..], Console.Out, Console.Error)
        : GameLauncher.Run(args, Console.Out, Console.Error);
}
