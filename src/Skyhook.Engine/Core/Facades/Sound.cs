using Skyhook.Engine.Audio;

namespace Skyhook.Engine;

/// <summary>
/// The game's door to the running engine's sound mix. Cues sound from the frame they are asked
/// for; the two hums sound while they are asked for every frame and fade once the calls stop,
/// so a crash or a level change never leaves one droning on.
/// </summary>
public static class Sound
{
    public static void Play(SoundCue cue) => Runtime.CurrentOrNull?.Audio.Post(cue);

    /// <summary>The ding of a "+N": the more points, the higher it rings.</summary>
    public static void Score(int points) => Runtime.CurrentOrNull?.Audio.PostScore(points);

    /// <summary>The engine's hum this frame; <paramref name="speed"/> in metres per frame sets its pitch.</summary>
    public static void EngineHum(float speed) => Runtime.CurrentOrNull?.Audio.HoldEngine(speed);

    /// <summary>The magnet's hum this frame.</summary>
    public static void MagnetHum() => Runtime.CurrentOrNull?.Audio.HoldMagnet();
}
