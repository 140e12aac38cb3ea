using System.Numerics;
using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;

namespace Skyhook.Game.Game.World;

/// <summary>
/// How a level looks and sounds: the sky, the sun, the fog that fades the distance and the music
/// under the play. An asset (content/looks/), so levels share a look and a new look is a file.
/// </summary>
public class SceneryLook : Asset
{
    public Color skyColor = new(0.62f, 0.83f, 0.94f);
    public Color fogColor = new(0.62f, 0.83f, 0.94f);
    public float fogStart = 70f;
    public float fogEnd = 320f;
    public Color sunColor = Color.White;
    public float sunIntensity = 1f;

    /// <summary>Where the sun shines from, as the light object's rotation in degrees: a low sun casts long, warm light.</summary>
    public Vector3 sunRotation = new(48f, 35f, 0f);

    public Color ambientColor = new(0.46f, 0.5f, 0.58f);

    /// <summary>The sound table's name of the music loop (see SoundCue).</summary>
    public string music = Skyhook.Game.Services.SoundCue.Music;
}
