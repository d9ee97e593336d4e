using System.Diagnostics;

namespace Coaster.Bench.Builder;

/// <summary>The ride document figures for the quick run, in milliseconds (medians).</summary>
public sealed class BuilderDocumentFigures : IQuickFigures
{
    public IEnumerable<Figure> Run()
    {
        using var b = new BuilderDocumentBenchmarks();
        b.Setup();
        static double Median(IEnumerable<double> xs) { var l = xs.OrderBy(x => x).ToList(); return l[l.Count / 2]; }

        var opens = new List<(double open, double physics)>();
        for (int i = 0; i < 15; i++)
        {
            b.ClearRide();
            opens.Add(b.OpenRideTimed());
        }
        yield return new Figure("builder.open-200-piece-ride", Median(opens.Skip(2).Select(r => r.open)), "ms");

        for (int i = 0; i < 20; i++) b.ExportRide();
        var exports = Enumerable.Range(0, 25).Select(_ =>
        {
            var w = Stopwatch.StartNew();
            b.ExportRide();
            return w.Elapsed.TotalMilliseconds;
        }).ToList();
        yield return new Figure("builder.export-200-piece-ride", Median(exports), "ms");
        yield return new Figure("builder.open-200-piece-ride-physics-intake", Median(opens.Skip(2).Select(r => r.physics)), "ms");
    }
}
