/*
 * Finds the benchmark whose name is the first argument, runs it with the remaining ones, and exits
 * with the code it returns.
 */
namespace TorqueDash.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Found by reflection, so a new bench needs no registration, only a public parameterless
        // constructor for CreateInstance.
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        // The match is case-sensitive: "Physics" does not find "physics" and ends in the list with
        // exit code 2.
        var bench = args.Length > 0 ? benches.FirstOrDefault(b => b.Name == args[0]) : null;
        if (bench is null)
        {
            Console.Error.WriteLine(args.Length > 0 ? $"no benchmark named '{args[0]}'" : "usage: Bench NAME [args]");
            foreach (var b in benches)
            {
                Console.Error.WriteLine($"  {b.Name,-12} {b.Description}");
            }

            return 2;
        }

        return bench.Run(args[1..]);
    }
}
