/*
 * Passes the arguments and console streams to GameCli.Run, whose result becomes the exit code.
 */
using TwinFronts.Cli;

namespace TwinFronts;

internal static class Program
{
    private static int Main(string[] args) => GameCli.Run(args, Console.Out, Console.Error);
}
