namespace Skyhook.Game.Services;

/// <summary>
/// The game's door to the running engine's sound mix. Cues sound from the frame they are asked
/// for; the two hums sound while they are asked for every frame and fade once the calls stop.
/// Outside a runtime every call does nothing.
/// </summary>
public static class Sound
{
    public static void Play(string cue) => GameAudio.Current?.Mixer.Play(cue);

    /// <summary>
    /// The ding of a "+N": it rises a fifth for every doubling of the points (10 rings at its own
    /// pitch, 20 a fifth higher), within an octave below and an octave and a half above.
    /// </summary>
    public static void Score(int points) => GameAudio.Current?.Ding(ScoreRate(points));

    internal static float ScoreRate(int points)
    {
        float semitones = Math.Clamp(7f * MathF.Log2(Math.Max(points, 1) / 10f), -12f, 19f);
        return MathF.Pow(2f, semitones / 12f);
    }

    /// <summary>The engine's hum this frame; <paramref name="speed"/> in metres per frame sets its pitch.</summary>
    public static void EngineHum(float speed) => GameAudio.Current?.Hums.HoldEngine(speed);

    /// <summary>The magnet's hum this frame.</summary>
    public static void MagnetHum() => GameAudio.Current?.Hums.HoldMagnet();
}
