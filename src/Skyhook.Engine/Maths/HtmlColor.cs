using System.Globalization;

namespace Skyhook.Engine.Maths;

/// <summary>
/// Colours written as HTML text: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (hexadecimal, either
/// case) or one of the common colour names ("red", "teal", "grey"...), any case. Surrounding
/// white space is not allowed, so a stray character in content shows up instead of being guessed at.
/// </summary>
public static class HtmlColor
{
    private static readonly Dictionary<string, uint> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = 0xFF0000FF, ["cyan"] = 0x00FFFFFF, ["blue"] = 0x0000FFFF, ["darkblue"] = 0x0000A0FF,
        ["lightblue"] = 0xADD8E6FF, ["purple"] = 0x800080FF, ["yellow"] = 0xFFFF00FF, ["lime"] = 0x00FF00FF,
        ["fuchsia"] = 0xFF00FFFF, ["white"] = 0xFFFFFFFF, ["silver"] = 0xC0C0C0FF, ["grey"] = 0x808080FF,
        ["gray"] = 0x808080FF, ["black"] = 0x000000FF, ["orange"] = 0xFFA500FF, ["brown"] = 0xA52A2AFF,
        ["maroon"] = 0x800000FF, ["green"] = 0x008000FF, ["olive"] = 0x808000FF, ["navy"] = 0x000080FF,
        ["teal"] = 0x008080FF, ["aqua"] = 0x00FFFFFF, ["magenta"] = 0xFF00FFFF,
    };

    /// <summary>Parses <paramref name="text"/>; on failure <paramref name="color"/> is all zeros (transparent black).</summary>
    public static bool TryParse(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#')
        {
            if (!Names.TryGetValue(text, out var named)) return false;
            color = FromRgba(named);
            return true;
        }

        var digits = text.AsSpan(1);
        if (!uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value)) return false;
        switch (digits.Length)
        {
            case 3: color = FromRgba(Widen(value << 4 | 0xF)); return true;
            case 4: color = FromRgba(Widen(value)); return true;
            case 6: color = FromRgba(value << 8 | 0xFF); return true;
            case 8: color = FromRgba(value); return true;
            default: return false;
        }
    }

    /// <summary>Four hexadecimal digits RGBA, each doubled: #1A2F means #11AA22FF.</summary>
    private static uint Widen(uint rgba4)
    {
        uint result = 0;
        for (int shift = 12; shift >= 0; shift -= 4)
        {
            uint nibble = (rgba4 >> shift) & 0xF;
            result = result << 8 | nibble << 4 | nibble;
        }
        return result;
    }

    private static Color FromRgba(uint rgba) =>
        new((rgba >> 24) / 255f, ((rgba >> 16) & 0xFF) / 255f, ((rgba >> 8) & 0xFF) / 255f, (rgba & 0xFF) / 255f);
}
