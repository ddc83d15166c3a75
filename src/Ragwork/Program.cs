using Ragwork.App.Commands;

namespace Ragwork.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var commands = new ICommand[] { new SimCommand(), new BenchCommand() };
        if (args.Length == 0)
        {
            // until the window exists, starting the game plays the title scene headless
            var title = Content.Scenes.SceneCatalog.All[0].Name;
            Console.WriteLine($"Ragwork: running the {title} scene headless for 60 s (see --help for the commands)");
            return new SimCommand().Run(["--scene", title, "--seconds", "60"]);
        }

        var name = args.Length > 0 && !args[0].StartsWith('-') ? args[0] : "sim";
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
