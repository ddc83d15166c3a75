using Ragwork.App.Commands;

namespace Ragwork.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var commands = new ICommand[] { new PlayCommand(), new SimCommand(), new BenchCommand() };
        var name = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "play";
        var rest = args.Length > 0 && !args[0].StartsWith('-') ? args[1..] : args;
        if (name is "help" or "--help" or "-h")
        {
            PrintUsage(commands);
            return 0;
        }

        var command = commands.FirstOrDefault(c => c.Name == name);
        if (command is null)
        {
            Console.Error.WriteLine($"unknown command '{name}' (try: {string.Join(", ", commands.Select(c => c.Name))})");
            return 2;
        }

        return command.Run(rest);
    }

    private static void PrintUsage(IEnumerable<ICommand> commands)
    {
        Console.WriteLine("Ragwork — a physics puzzle adventure");
        foreach (var c in commands)
        {
            Console.WriteLine("  " + c.Usage);
        }
    }
}
