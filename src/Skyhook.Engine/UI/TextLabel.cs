using System.Numerics;
using Skyhook.Engine.Content;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.UI;

/// <summary>
/// A line (or lines) of text. On a screen-space canvas it is placed in its rectangle by
/// <see cref="Alignment"/> and sized in canvas units; on a world-space canvas it stands at
/// <see cref="WorldPosition"/>, facing the camera, with <see cref="FontSize"/> canvas units scaled by
/// the object's world scale (a "+10" over something in the scene).
/// </summary>
public sealed class TextLabel : Graphic
{
    [Serialized] private string? text = "";
    [Serialized, ContentRange(0, 10_000)] private float fontSize = 32f;
    [Serialized] private TextAnchor alignment = TextAnchor.MiddleCenter;
    [Serialized] private Font? font;
    [Serialized] private Color outlineColor = new(0, 0, 0, 0);
    [Serialized] private float outlineWidth = 0.06f;
    [Serialized] private bool shrinkToFit;

    public TextLabel()
    {
        // Labels sit over play areas (scores over the touch surface); catching touches is opt-in.
        RaycastTarget = false;
    }

    /// <summary>The text shown; null reads back as empty.</summary>
    public string Text { get => text ?? ""; set => text = value; }

    /// <summary>Drawn as small as it must be to stay inside its box: for text of any length (a score, a count).</summary>
    public bool ShrinkToFit { get => shrinkToFit; set => shrinkToFit = value; }

    public float FontSize { get => fontSize; set => fontSize = value; }

    public TextAnchor Alignment { get => alignment; set => alignment = value; }

    /// <summary>The font to draw with; null is the game's default font.</summary>
    public Font? Font { get => font; set => font = value; }

    /// <summary>A rim drawn round the letters so they read on any background; fully transparent (the default) draws none.</summary>
    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>How far the rim reaches beyond the letters, as a share of the font size.</summary>
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = Math.Clamp(value, 0f, 0.5f); }

    /// <summary>The rim's colour as drawn: its own, faded with the label (a fading "+N" takes its rim with it).</summary>
    public Color DrawOutlineColor
    {
        get
        {
            var c = DrawColor;
            return new Color(outlineColor.R, outlineColor.G, outlineColor.B, outlineColor.A * c.A);
        }
    }

    /// <summary>True when its canvas is a world-space one (or it is on no canvas and has no rectangle).</summary>
    public bool IsWorldSpace => Canvas is { IsScreenSpace: false } || (Canvas is null && RectTransform is null);

    /// <summary>Font size in screen pixels on a screen-space canvas (canvas units times the element's scale).</summary>
    public float ScreenFontSize => RectTransform is { } rect ? fontSize * MathF.Abs(rect.PixelScale.Y) : fontSize;

    /// <summary>World height of a line of text, for world-space labels.</summary>
    public float WorldHeight
    {
        get
        {
            var scale = Transform.LossyScale;
            return fontSize * MathF.Abs(scale.Y);
        }
    }

    /// <summary>
    /// Where a world-space label stands: the centre of its rectangle in the root canvas's plane,
    /// carried into the world by that canvas's transform, so moving the anchored position (the
    /// "+N" rising over an object) moves the label. A label outside any canvas stands at its
    /// object's position.
    /// </summary>
    public Vector3 WorldPosition
    {
        get
        {
            var root = Canvas;
            while (root is { IsRootCanvas: false }) root = root.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();
            if (root is null || root.IsScreenSpace || RectTransform is null) return Transform.Position;
            var centre = ScreenRect.Center;
            return root.Transform.TransformPoint(new Vector3(centre.X, centre.Y, 0f));
        }
    }

    /// <summary>Where the text is anchored in its rectangle, in screen pixels (origin bottom-left).</summary>
    public Vector2 AnchorPoint
    {
        get
        {
            var r = ScreenRect;
            return new Vector2(r.X + r.Width * alignment.Horizontal(), r.Y + r.Height * alignment.Vertical());
        }
    }
}
