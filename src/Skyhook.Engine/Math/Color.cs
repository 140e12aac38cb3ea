namespace Skyhook.Engine;

// Placeholder: the math helper replaces this file.
public struct Color
{
    public float R, G, B, A;
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }
    public static Color White => new(1, 1, 1, 1);
}
