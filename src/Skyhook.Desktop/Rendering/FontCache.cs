using Raylib_cs;
using Skyhook.Engine.Content;
using Skyhook.Engine.Services;
using Skyhook.Engine.Services.Files;
using EngineFont = Skyhook.Engine.UI.Font;
using RlFont = Raylib_cs.Font;

namespace Skyhook.Desktop.Rendering;

/// <summary>
/// TrueType fonts loaded once per file at a large base size with bilinear filtering, so text stays
/// crisp at any size. A font file that cannot be loaded is reported once, naming the file, and its
/// text is drawn in magenta with Raylib's built-in font, so the fault is visible but not fatal.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const int BaseSize = 64;

    private readonly Dictionary<string, (RlFont Font, bool Ok)> fonts = new(StringComparer.Ordinal);

    /// <summary>The font for a label (null: the game's default); false means the stand-in is returned.</summary>
    public bool TryGet(EngineFont? font, out RlFont loaded)
    {
        var file = font?.File is { Length: > 0 } f ? f : EngineFont.DefaultFile;
        if (!fonts.TryGetValue(file, out var entry))
        {
            entry = Load(file);
            fonts.Add(file, entry);
        }
        loaded = entry.Font;
        return entry.Ok;
    }

    /// <summary>Far beyond any font the game ships; a larger file is not read into memory.</summary>
    private const long MaxFileBytes = 16 << 20;

    /// <summary>Printable ASCII and the few signs the game's texts use beyond it: × in "+50 ×3", the minus of "−1", the degree sign.</summary>
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 0x00D7, 0x2212, 0x00B0, 0x2605, 0x2606];

    private static (RlFont, bool) Load(string file)
    {
        var path = ContentRoot.AppFile(file);
        if (path is null)
        {
            Log.Error($"content/{file}: the font file was not found; text using it is drawn in magenta with a stand-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"content/{file}: the font cannot be read ({e.Message}); text using it is drawn in magenta with a stand-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        var font = Raylib.LoadFontFromMemory(Path.GetExtension(path), bytes, BaseSize, Codepoints, Codepoints.Length);
        // Raylib answers a file it cannot read with its built-in font rather than an error.
        if (font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount == 0)
        {
            Log.Error($"content/{file}: the font could not be loaded (not a usable TrueType file); text using it is drawn in magenta with a stand-in font.");
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
    }

    public void Dispose()
    {
        foreach (var (font, ok) in fonts.Values)
            if (ok) Raylib.UnloadFont(font);
        fonts.Clear();
    }
}
