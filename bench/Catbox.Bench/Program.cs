namespace Catbox.Bench;

/// <summary>A benchmark that prints its own figures. Each is one class; the runner finds them by name.</summary>
public interface IBench
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // The startup benchmark's floor runs as a child of this program: nothing else is loaded first.
        if (args is [StartupFloor.Command]) return StartupFloor.Run();
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: Catbox.Bench NAME [args] | all");
            foreach (var b in benches) Console.WriteLine($"  {b.Name,-12} {b.Description}");
            return 0;
        }
        var chosen = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"no benchmark named '{args[0]}'"); return 2; }
        foreach (var b in chosen)
        {
            Console.WriteLine($"== {b.Name}");
            b.Run(args.Skip(1).ToArray());
        }
        return 0;
    }
}
