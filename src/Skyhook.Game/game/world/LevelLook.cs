using Skyhook.Engine.Core;
using Skyhook.Engine.Rendering;
using Skyhook.Game.Services;

namespace Skyhook.Game.Game.World;

/// <summary>
/// Puts a level's look on the scene when the level is placed: sky and fog on the camera and the
/// sun, the sun's colour, strength and direction, and the music. On the level's root object;
/// a level without one keeps the look of the level before it.
/// </summary>
public class LevelLook : Component
{
    public SceneryLook look = null!;

    protected override void OnEnable()
    {
        if (look is null) return;
        if (Camera.Main is { } camera) camera.BackgroundColor = look.skyColor;
        if (Light.Main is { } sun)
        {
            sun.Color = look.sunColor;
            sun.Intensity = look.sunIntensity;
            sun.AmbientColor = look.ambientColor;
            sun.FogColor = look.fogColor;
            sun.FogStart = look.fogStart;
            sun.FogEnd = look.fogEnd;
            sun.Transform.SetRotation(look.sunRotation);
        }
        GameAudio.Current?.PlayMusic(look.music);
    }
}
