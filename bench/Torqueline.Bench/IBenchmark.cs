namespace Torqueline.Bench;

/// <summary>A named benchmark. It prints its figures last, one "key: value unit" line each.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args, Report report);
}

/// <summary>Collects figures and prints them in the agreed form.</summary>
public sealed class Report
{
    readonly List<(string key, double value, string unit)> figures = new();

    public void Add(string key, double value, string unit) => figures.Add((key, value, unit));

    public void Print()
    {
        foreach (var (key, value, unit) in figures)
            Console.WriteLine(FormattableString.Invariant($"{key}: {Format(value)} {unit}"));
    }

    static string Format(double v) => Math.Abs(v) >= 100 ? v.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) : v.ToString("G4", System.Globalization.CultureInfo.InvariantCulture);
}
