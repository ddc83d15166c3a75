/*
 * Picks a command by the first argument, hands it the remaining arguments and returns its result
 * as the process exit code. Help requests are answered here with code 0 and no command run, and an
 * unknown name ends with code 2.
 */
using Ragwork.Runner.Commands;
using Ragwork.App.Commands;

namespace Ragwork.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var commands = new ICommand[] { new PlayCommand(), new SimCommand(), new BenchCommand() };
        if (args.Length > 0 && IsHelp(args[0]))
        {
            PrintUsage(commands);
            return 0;
        }

        // With no first argument, or one starting with a dash, the command is play and args stays
        // whole: "--x 5" and "play --x 5" both give it the same two words.
        var name = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "play";
        var rest = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
        var command = commands.FirstOrDefault(c => c.Name == name);
        if (command is null)
        {
            Console.Error.WriteLine($"unknown command '{name}' (try: {string.Join(", ", commands.Select(c => c.Name))}, or --help)");
            return 2;
        }

        // These words count at any position, while plain "help" counts only as the first argument.
        if (rest.Any(a => a is "--help" or "-h" or "-?"))
        {
            Console.WriteLine("usage: Ragwork " + command.Usage);
            Console.Write(command.Help);
            Console.WriteLine();
            return 0;
        }

        return command.Run(rest);
    }

    private static bool IsHelp(string arg) => arg is "help" or "--help" or "-h" or "-?";

    private static void PrintUsage(IEnumerable<ICommand> commands)
    {
        Console.WriteLine("Ragwork — a physics puzzle adventure");
        Console.WriteLine("usage: Ragwork [COMMAND] [OPTIONS]   (without a command: play)");
        foreach (var c in commands)
        {
            Console.WriteLine("  " + c.Usage);
        }

        Console.WriteLine("Ragwork COMMAND --help tells what a command's options mean.");
    }
}
