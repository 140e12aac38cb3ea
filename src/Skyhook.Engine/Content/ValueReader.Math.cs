/*
 * Reads vectors and colours from JSON arrays of fixed length, and colours also from hex text.
 * ReadFloats checks the length and reads each element at its own index, so an error points at the
 * bad number.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Content;

internal sealed partial class ValueReader
{
    /// <summary>
    /// shownAs changes only the type named in a mismatch, so a rotation read through here is
    /// described as a Quaternion.
    /// </summary>
    public Vector3 ReadVector3(JsonElement json, ContentLocation at, Type? shownAs = null)
    {
        var v = ReadFloats(json, 3, shownAs ?? typeof(Vector3), at);
        return new Vector3(v[0], v[1], v[2]);
    }

    private float[] ReadFloats(JsonElement json, int count, Type shownAs, ContentLocation at)
    {
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count) throw Mismatch(json, shownAs, at);
        var values = new float[count];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            values[i] = ReadFloat(item, at.Index(i), typeof(float));
            i++;
        }
        return values;
    }

    private Color ReadColor(JsonElement json, ContentLocation at)
    {
        if (json.ValueKind == JsonValueKind.Array && json.GetArrayLength() is 3 or 4)
        {
            var v = ReadFloats(json, json.GetArrayLength(), typeof(Color), at);
            // Array channels are taken as written, without scaling or clamping; a missing alpha
            // means opaque.
            return new Color { R = v[0], G = v[1], B = v[2], A = v.Length == 4 ? v[3] : 1f };
        }
        if (json.ValueKind == JsonValueKind.String && ParseHex(json.GetString()!) is { } hex) return hex;
        throw Mismatch(json, typeof(Color), at);
    }

    /// <summary>
    /// Null means the text is not a colour, and ReadColor turns that into the mismatch error.
    /// </summary>
    private static Color? ParseHex(string text)
    {
        if (text.Length is not (7 or 9) || text[0] != '#') return null;
        // Six digits fill three channels and leave alpha at 1. "#FF8000" gives 1, 128/255 (about
        // 0.502), 0 and 1.
        var bytes = new float[4] { 1f, 1f, 1f, 1f };
        for (var i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + 2 * i, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var b)) return null;
            bytes[i] = b / 255f;
        }
        return new Color { R = bytes[0], G = bytes[1], B = bytes[2], A = bytes[3] };
    }
}
