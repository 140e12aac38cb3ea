using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Engine.Rendering;

/// <summary>
/// The scene's sun: a directional light shining along its object's forward axis, with the
/// ambient light that fills the shadowed sides and the distance fog that fades far things into
/// <see cref="FogColor"/>. The scene uses the first active one.
/// </summary>
public sealed class Light : Component
{
    [Serialized] private Color color = Color.White;
    [Serialized] private float intensity = 1f;
    [Serialized] private Color ambientColor = new(0.4f, 0.42f, 0.48f);
    [Serialized] private bool fog = true;
    [Serialized] private Color fogColor = new(0.5f, 0.75f, 0.92f);
    [Serialized] private float fogStart = 40f;
    [Serialized] private float fogEnd = 250f;

    public Color Color { get => color; set => color = value; }
    public float Intensity { get => intensity; set => intensity = value; }
    public Color AmbientColor { get => ambientColor; set => ambientColor = value; }

    public bool Fog { get => fog; set => fog = value; }
    public Color FogColor { get => fogColor; set => fogColor = value; }

    /// <summary>Distance from the camera where fog begins, and where it hides everything.</summary>
    public float FogStart { get => fogStart; set => fogStart = value; }
    public float FogEnd { get => fogEnd; set => fogEnd = value; }

    [NonSerialized] private Runtime? registeredWith;

    /// <summary>The first enabled light (on an active object) of the running scene, or null.</summary>
    public static Light? Main => Runtime.CurrentOrNull?.MainLight;

    protected internal override void OnEnable()
    {
        registeredWith = SceneObject.Runtime;
        registeredWith?.enabledLights.Add(this);
    }

    protected internal override void OnDisable()
    {
        registeredWith?.enabledLights.Remove(this);
        registeredWith = null;
    }
}
