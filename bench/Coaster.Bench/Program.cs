using System.Reflection;
using BenchmarkDotNet.Running;
using Coaster.Bench;

// --quick: each figure runs briefly and prints "name value unit"; otherwise BenchmarkDotNet's full run.
// --seed-menu-player DIR: a data folder for the window's menu figure (30 own rides, 20 likes, 100 top rides).
if (args.SkipWhile(a => a != "--seed-menu-player").Skip(1).FirstOrDefault() is { } seedDir)
{
    Coaster.Bench.Shell.MenuPlayer.Seed(Path.GetFullPath(seedDir));
    return 0;
}
if (args.Contains("--quick"))
{
    var filter = args.SkipWhile(a => a != "--filter").Skip(1).FirstOrDefault();
    var figures = typeof(Program).Assembly.GetTypes()
        .Where(t => typeof(IQuickFigures).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
        .OrderBy(t => t.Name, StringComparer.Ordinal);
    foreach (var type in figures)
    {
        if (filter != null && !type.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
        var source = (IQuickFigures)Activator.CreateInstance(type)!;
        foreach (var figure in source.Run())
            Console.WriteLine(figure.ToString());
    }
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
