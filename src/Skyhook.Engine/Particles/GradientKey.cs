using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Particles;

/// <summary>A colour at a point of a particle's life (0 = birth, 1 = death).</summary>
[Serializable]
public sealed class GradientKey
{
    public float time;
    public Color color = Color.White;

    public GradientKey() { }

    public GradientKey(float time, Color color) { this.time = time; this.color = color; }
}
