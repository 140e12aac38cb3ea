using System.Globalization;
using System.Text;

namespace Skyhook.Game.Generation;

/// <summary>
/// Writes a level template as text. Every length is a whole number of centimetres and is
/// printed from integers, so the same level gives the same bytes on every machine and culture.
/// </summary>
internal sealed class TemplateWriter
{
    private readonly StringBuilder text = new();
    private bool firstChild = true;

    public TemplateWriter(string name, string rootName, IEnumerable<string> header, string? rootComponents = null)
    {
        foreach (var line in header) text.Append("// ").Append(line).Append('\n');
        text.Append("{\n  \"name\": \"").Append(name).Append("\",\n  \"objects\": [\n    {\n      \"name\": \"")
            .Append(rootName).Append("\",\n");
        if (rootComponents is not null) text.Append("      \"components\": [").Append(rootComponents).Append("],\n");
        text.Append("      \"children\": [\n");
    }

    public void Comment(string line)
    {
        text.Append("        // ").Append(line).Append('\n');
    }

    /// <summary>An object that places a template; position and scale in centimetres, rotation in whole degrees.</summary>
    public void Place(string template, string? name, Cm3 position, int[]? rotation = null, Cm3? scale = null, string? components = null)
    {
        var line = new StringBuilder("{\"template\": \"").Append(template).Append('"');
        if (name is not null) line.Append(", \"name\": \"").Append(name).Append('"');
        line.Append(", \"position\": ").Append(position);
        if (rotation is not null) line.Append(", \"rotation\": [").Append(string.Join(", ", rotation.Select(Whole))).Append(']');
        if (scale is { } s) line.Append(", \"scale\": ").Append(s);
        if (components is not null) line.Append(", \"components\": [").Append(components).Append(']');
        Raw(line.Append('}').ToString());
    }

    /// <summary>An object written out whole (the sea, the zone volumes).</summary>
    public void Raw(string json)
    {
        firstChild = false;
        text.Append("        ").Append(json).Append(",\n");
    }

    public string Finish()
    {
        if (firstChild) throw new InvalidOperationException("a level template needs at least one object");
        return text.Append("      ],\n    },\n  ],\n}\n").ToString();
    }

    public static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Centimetres as metres with no trailing zeros: 9250 → "92.5", -30 → "-0.3".</summary>
    public static string Metres(int cm)
    {
        var sign = cm < 0 ? "-" : "";
        var abs = Math.Abs((long)cm);
        var whole = (abs / 100).ToString(CultureInfo.InvariantCulture);
        var frac = (int)(abs % 100);
        if (frac == 0) return sign + whole;
        var tenths = (char)('0' + frac / 10);
        return frac % 10 == 0 ? $"{sign}{whole}.{tenths}" : $"{sign}{whole}.{tenths}{(char)('0' + frac % 10)}";
    }
}

/// <summary>A point or size in whole centimetres, printed as a content vector in metres.</summary>
internal readonly record struct Cm3(int X, int Y, int Z)
{
    public override string ToString() => $"[{TemplateWriter.Metres(X)}, {TemplateWriter.Metres(Y)}, {TemplateWriter.Metres(Z)}]";
}
