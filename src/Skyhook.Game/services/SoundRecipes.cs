using Skyhook.Engine.Audio;

namespace Skyhook.Game.Services;

/// <summary>How each of the game's stored sounds is made from the synthesiser's building blocks. Nothing is loaded from files.</summary>
public static class SoundRecipes
{
    /// <summary>The ding's own pitch, the one a 10-point target rings at.</summary>
    public const float DingFrequency = 784f;

    /// <summary>Four bars at 120 beats a minute: the loop's exact length in samples.</summary>
    public static readonly int MusicSamples = Synth.Samples(8f);

    public static float[] Pop()
    {
        var s = new float[Synth.Samples(0.1f)];
        Synth.Sweep(s, 0f, 0.1f, 520f, 1250f, 0.7f, 0.003f, 0.025f);
        Synth.Sweep(s, 0f, 0.06f, 1040f, 2500f, 0.15f, 0.002f, 0.015f);
        return s;
    }

    public static float[] Thud()
    {
        var s = new float[Synth.Samples(0.28f)];
        Synth.Sweep(s, 0f, 0.28f, 120f, 42f, 0.9f, 0.002f, 0.07f);
        Synth.Noise(s, 0f, 0.06f, 900f, 200f, 0.5f, 0.001f, 0.02f, seed: 7);
        return s;
    }

    public static float[] Parachute()
    {
        var s = new float[Synth.Samples(0.45f)];
        Synth.Noise(s, 0f, 0.45f, 400f, 2600f, 1.4f, 0.12f, 0.16f, seed: 11, flutter: 18f);
        Synth.Sweep(s, 0.14f, 0.08f, 210f, 150f, 0.45f, 0.004f, 0.03f); // the canopy catching the air
        return s;
    }

    public static float[] Ding()
    {
        var s = new float[Synth.Samples(0.7f)];
        Synth.Note(s, 0f, 0.7f, DingFrequency, 0.4f, Synth.Wave.Bell, 0.002f, 0.22f);
        return s;
    }

    public static float[] Crash()
    {
        var s = new float[Synth.Samples(1.4f)];
        Synth.Noise(s, 0f, 1.4f, 5000f, 250f, 2.2f, 0.004f, 0.35f, seed: 23);
        Synth.Sweep(s, 0f, 1.0f, 75f, 32f, 0.9f, 0.003f, 0.25f);
        Synth.Noise(s, 0.08f, 0.5f, 2500f, 600f, 1.0f, 0.002f, 0.06f, seed: 29, flutter: 11f); // debris
        return s;
    }

    public static float[] WinJingle()
    {
        var s = new float[Synth.Samples(1.0f)];
        float[] notes = [72f, 76f, 79f];
        for (int i = 0; i < notes.Length; i++)
            Synth.Note(s, i * 0.11f, 0.2f, Synth.Midi(notes[i]), 0.32f, Synth.Wave.Square, 0.004f, 0.12f);
        foreach (var note in new[] { 76f, 79f, 84f })
            Synth.Note(s, 0.33f, 0.65f, Synth.Midi(note), note == 84f ? 0.3f : 0.16f, Synth.Wave.Square, 0.006f, 0.3f);
        return s;
    }

    public static float[] LoseJingle()
    {
        var s = new float[Synth.Samples(1.2f)];
        float[] notes = [67f, 66f, 65f];
        for (int i = 0; i < notes.Length; i++)
            Synth.Note(s, i * 0.24f, 0.24f, Synth.Midi(notes[i]), 0.35f, Synth.Wave.Triangle, 0.01f, 0.25f);
        Synth.Note(s, 0.72f, 0.48f, Synth.Midi(64f), 0.35f, Synth.Wave.Triangle, 0.01f, 0.35f);
        Synth.Note(s, 0.72f, 0.48f, Synth.Midi(52f), 0.2f, Synth.Wave.Triangle, 0.01f, 0.35f);
        return s;
    }

    /// <summary>
    /// A perfect drop's chord: C major spread over two octaves, strummed upward in bells over a
    /// soft low C, ringing on after the win jingle's last chord.
    /// </summary>
    public static float[] StarChord()
    {
        var s = new float[Synth.Samples(1.8f)];
        float[] notes = [72f, 76f, 79f, 84f, 88f];
        for (int i = 0; i < notes.Length; i++)
            Synth.Note(s, i * 0.045f, 1.6f - i * 0.045f, Synth.Midi(notes[i]), 0.22f, Synth.Wave.Bell, 0.003f, 0.9f);
        Synth.Note(s, 0f, 1.6f, Synth.Midi(48f), 0.25f, Synth.Wave.Triangle, 0.02f, 0.8f);
        return s;
    }

    /// <summary>
    /// The crash warning: two short, hard beeps a fourth apart, high above the engine's hum and
    /// unlike any happy sound of the game, over in a quarter second so the repeats leave a gap.
    /// </summary>
    public static float[] PullUpBeeps()
    {
        var s = new float[Synth.Samples(0.26f)];
        Synth.Note(s, 0f, 0.1f, 1175f, 0.35f, Synth.Wave.Square, 0.003f, 0.2f);
        Synth.Note(s, 0.14f, 0.1f, 880f, 0.35f, Synth.Wave.Square, 0.003f, 0.2f);
        return s;
    }

    /// <summary>C, A minor, F, G: a bass on every other beat and a soft arpeggio in eighths. Tails wrap round, so the loop has no seam.</summary>
    public static float[] MusicLoop()
    {
        var s = new float[MusicSamples];
        const float beat = 0.5f;
        int[][] chords = [[60, 64, 67], [57, 60, 64], [53, 57, 60], [55, 59, 62]];
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            for (int b = 0; b < 4; b += 2)
                Synth.Note(s, (bar * 4 + b) * beat, 0.9f, Synth.Midi(chord[0] - 12), 0.32f, Synth.Wave.Triangle, 0.01f, 0.35f, wrap: true);
            for (int e = 0; e < 8; e++)
            {
                int note = chord[e % 3] + 12 + (e == 7 ? 12 : 0);
                Synth.Note(s, (bar * 4 + e * 0.5f) * beat, 0.45f, Synth.Midi(note), 0.12f, Synth.Wave.Sine, 0.004f, 0.16f, wrap: true);
            }
        }
        return s;
    }

    /// <summary>A minor, F, C, E minor at a slower pace: a bass on each bar's first and third beat and a falling arpeggio in quarters.</summary>
    public static float[] SunsetLoop()
    {
        var s = new float[MusicSamples];
        const float beat = 0.5f;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [52, 55, 59]];
        for (int bar = 0; bar < 4; bar++)
        {
            var chord = chords[bar];
            Synth.Note(s, bar * 4 * beat, 1.8f, Synth.Midi(chord[0] - 12), 0.3f, Synth.Wave.Triangle, 0.02f, 0.6f, wrap: true);
            Synth.Note(s, (bar * 4 + 2) * beat, 0.9f, Synth.Midi(chord[0] - 12), 0.22f, Synth.Wave.Triangle, 0.02f, 0.4f, wrap: true);
            for (int q = 0; q < 4; q++)
            {
                int note = chord[2 - q % 3] + 12;
                Synth.Note(s, (bar * 4 + q) * beat, 0.8f, Synth.Midi(note), 0.11f, Synth.Wave.Sine, 0.01f, 0.5f, wrap: true);
            }
        }
        return s;
    }

    /// <summary>A soft pad of A minor and E minor under a few high bells, one every other beat.</summary>
    public static float[] NightLoop()
    {
        var s = new float[MusicSamples];
        const float beat = 0.5f;
        int[][] chords = [[57, 60, 64], [52, 55, 59], [53, 57, 60], [52, 55, 59]];
        int[] bells = [76, 72, 79, 76, 74, 71, 72, 76];
        for (int bar = 0; bar < 4; bar++)
        {
            foreach (var note in chords[bar])
                Synth.Note(s, bar * 4 * beat, 2f, Synth.Midi(note - 12), 0.07f, Synth.Wave.Sine, 0.3f, 0.8f, wrap: true);
            for (int b = 0; b < 2; b++)
                Synth.Note(s, (bar * 4 + b * 2) * beat, 0.9f, Synth.Midi(bells[bar * 2 + b]), 0.1f, Synth.Wave.Sine, 0.003f, 0.7f, wrap: true);
        }
        return s;
    }
}
