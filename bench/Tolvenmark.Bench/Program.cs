/*
 * Starts the bench tool whose name is the first argument, or hands the whole command line to
 * BenchmarkDotNet when no tool matches. Without arguments it lists the tools.
 */
namespace Tolvenmark.Bench;

using System.Reflection;
using BenchmarkDotNet.Running;

/// <summary>A load tool or measurement run by name: dotnet run -c Release --project bench/Tolvenmark.Bench -- NAME [args]</summary>
public interface IBenchTool
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        // Reflection finds the tools, so a new one needs no registration, only a public
        // parameterless constructor.
        var tools = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchTool).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchTool)Activator.CreateInstance(t)!)
            .OrderBy(t => t.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length > 0)
        {
            // The match is case-sensitive; "ClusterSaveMany 200" passes just "200" to that tool,
            // whose result becomes the exit code.
            var tool = tools.FirstOrDefault(t => t.Name == args[0]);
            if (tool != null) return tool.Run(args[1..]);
        }
        if (args.Length == 0)
        {
            Console.WriteLine("tools:");
            foreach (var t in tools) Console.WriteLine($"  {t.Name,-24} {t.Description}");
            Console.WriteLine("BenchmarkDotNet benchmarks: pass --list flat, or --filter '*Name*'");
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
        return 0;
    }
}
