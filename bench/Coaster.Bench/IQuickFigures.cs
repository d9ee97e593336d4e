using System.Globalization;

namespace Coaster.Bench;

/// <summary>One printed figure of a quick benchmark run.</summary>
public readonly record struct Figure(string Name, double Value, string Unit)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Name} {Value:0.####} {Unit}");
}

/// <summary>A group of figures measured briefly for the --quick run.</summary>
public interface IQuickFigures
{
    IEnumerable<Figure> Run();
}
