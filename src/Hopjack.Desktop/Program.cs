/*
 * Starts the program: Main takes the console switch out of the arguments, then Dispatch picks a
 * command by the first one left, or else launches the game.
 */
using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Hosting;

namespace Hopjack.Desktop;

internal static class Program
{
    /// <summary>Opens a console window for the game's output on Windows; accepted and ignored elsewhere.</summary>
    public const string ConsoleOption = "--console";

    public static int Main(string[] args)
    {
        bool openConsole = args.Contains(ConsoleOption);
        // Removing every copy lets a verb written after the switch still come first, where
        // Dispatch looks for it.
        string[] rest = openConsole ? Array.FindAll(args, a => a != ConsoleOption) : args;
        return OperatingSystem.IsWindows()
            ? WindowsConsole.Run(rest, openConsole, Dispatch)
            : Dispatch(rest, Console.Out, Console.Error);
    }

    /// <summary>
    /// A command gets the arguments after its verb; the launcher gets them whole, even when empty.
    /// </summary>
    private static int Dispatch(string[] args, TextWriter output, TextWriter error) => args switch
    {
        [InitBonesCommand.Verb, ..] => InitBonesCommand.Run(args[1..], output, error),
        [BenchCommand.Verb, ..] => BenchCommand.Run(args[1..], output, error),
        [SoakCommand.Verb, ..] => SoakCommand.Run(args[1..], output, error),
        _ => GameLauncher.Run(args, output, error),
    };
}
