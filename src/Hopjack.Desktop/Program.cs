/*
 * Hands the process to the command its first argument names, or else to the game launcher, and
 * exits with the result.
 */
using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Hosting;

namespace Hopjack.Desktop;

internal static class Program
{
    /// <summary>
    /// Commands get the arguments after their verb; an empty or unmatched list reaches the launcher
    /// whole.
    /// </summary>
    public static int Main(string[] args) => args switch
    {
        [InitBonesCommand.Verb, ..] => InitBonesCommand.Run(args[1..], Console.Out, Console.Error),
        [BenchCommand.Verb, ..] => BenchCommand.Run(args[1..], Console.Out, Console.Error),
        [SoakCommand.Verb, ..] => SoakCommand.Run(args[1..], Console.Out, Console.Error),
        _ => GameLauncher.Run(args, Console.Out, Console.Error),
    };
}
