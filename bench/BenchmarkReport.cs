using System.Globalization;

namespace Skyhook.Bench;

/// <summary>Prints each measure as one "name: value unit" line, the only thing a benchmark puts on stdout.</summary>
public sealed class BenchmarkReport
{
    private readonly TextWriter output;

    public BenchmarkReport(TextWriter output)
    {
        this.output = output;
    }

    public void Add(string name, double value, string unit)
    {
        output.WriteLine($"{name}: {Format(value)} {unit}");
        output.Flush();
    }

    // Plain decimals for the usual range (no 1.2E+08 for a count); exponents only for tiny values.
    public static string Format(double value) =>
        value == 0 || Math.Abs(value) >= 0.001
            ? value.ToString("0.######", CultureInfo.InvariantCulture)
            : value.ToString("G6", CultureInfo.InvariantCulture);
}
