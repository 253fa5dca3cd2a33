using System.Text;
using TwinFronts.Cli;

namespace TwinFronts;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Standard output and error are UTF-8 on every system, whatever the console's code page:
        // the summary's JSON carries the kits' "§" keys, and a reader of it expects UTF-8.
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        var stdout = new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true };
        var stderr = new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true };
        Console.SetOut(stdout);
        Console.SetError(stderr);
        return GameCli.Run(args, Console.Out, Console.Error);
    }
}
