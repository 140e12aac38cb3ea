using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>A TrueType font file under content/ that text is drawn with.</summary>
public sealed class Font : Asset
{
    /// <summary>Path of the font file relative to content/, e.g. "fonts/DejaVuSans-Bold.ttf".</summary>
    public string File { get; set; } = DefaultFile;

    /// <summary>The font shipped with the game, used when a label names none.</summary>
    public const string DefaultFile = "fonts/DejaVuSans-Bold.ttf";
}
