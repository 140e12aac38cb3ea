using Skyhook.Engine.Audio;

namespace Skyhook.Game.Services;

/// <summary>
/// The engine's and the magnet's hums, made sample by sample from oscillators rather than stored,
/// so the engine's pitch can follow the speed smoothly. Each sounds while asked for every frame
/// and glides to silence once the calls stop, so a crash or a level change never leaves one
/// droning on. Both are one source, summed in one expression, so the mix does not depend on the
/// order two sources were added in.
/// </summary>
public sealed class FlightHums : ISoundSource
{
    private const float EngineGain = 0.22f;
    private const float MagnetGain = 0.16f;
    private const float Tau = 2f * MathF.PI;
    private static readonly float GainSmoothing = 1f - MathF.Exp(-1f / (0.06f * AudioFormat.SampleRate));
    private static readonly float PitchSmoothing = 1f - MathF.Exp(-1f / (0.12f * AudioFormat.SampleRate));

    private bool engineAsked, magnetAsked;
    private float engineTargetFrequency = 60f, engineFrequency = 60f, engineLevel, enginePhase, propellerPhase;
    private float magnetLevel, magnetPhase, wobblePhase;

    /// <summary>The engine's pitch, from an idle 60 Hz up, a metre per frame adding 300 Hz.</summary>
    public void HoldEngine(float speed)
    {
        if (!float.IsFinite(speed)) speed = 0f;
        engineAsked = true;
        engineTargetFrequency = 60f + 300f * Math.Clamp(speed, 0f, 1.5f);
    }

    public void HoldMagnet() => magnetAsked = true;

    public void Skip()
    {
        engineLevel = engineAsked ? EngineGain : 0f;
        magnetLevel = magnetAsked ? MagnetGain : 0f;
        engineFrequency = engineTargetFrequency;
        engineAsked = magnetAsked = false;
    }

    public void MixInto(Span<float> block)
    {
        float engineTarget = engineAsked ? EngineGain : 0f;
        float magnetTarget = magnetAsked ? MagnetGain : 0f;
        engineAsked = magnetAsked = false;
        // Below -80 dB nothing is heard: stop computing the oscillators rather than fade forever.
        if (engineLevel < 1e-4f && engineTarget == 0f && magnetLevel < 1e-4f && magnetTarget == 0f)
        {
            engineLevel = magnetLevel = 0f;
            return;
        }

        const float step = 1f / AudioFormat.SampleRate;
        for (int i = 0; i < block.Length; i++)
        {
            engineLevel += (engineTarget - engineLevel) * GainSmoothing;
            engineFrequency += (engineTargetFrequency - engineFrequency) * PitchSmoothing;
            enginePhase = Wrap(enginePhase + engineFrequency * step);
            propellerPhase = Wrap(propellerPhase + engineFrequency * 0.5f * step);
            float e = MathF.Sin(Tau * enginePhase) + 0.45f * MathF.Sin(2f * Tau * enginePhase) + 0.2f * MathF.Sin(3f * Tau * enginePhase);
            // The propeller's blades beat against the engine's note.
            e *= 0.7f + 0.3f * MathF.Sin(Tau * propellerPhase);

            magnetLevel += (magnetTarget - magnetLevel) * GainSmoothing;
            magnetPhase = Wrap(magnetPhase + 110f * step);
            wobblePhase = Wrap(wobblePhase + 6f * step);
            float m = MathF.Sin(Tau * magnetPhase) + 0.5f * MathF.Sin(2f * Tau * magnetPhase) + 0.25f * MathF.Sin(3f * Tau * magnetPhase);
            m *= 0.7f + 0.3f * MathF.Sin(Tau * wobblePhase);

            block[i] += engineLevel * e * 0.6f + magnetLevel * m * 0.6f;
        }
    }

    private static float Wrap(float phase) => phase >= 1f ? phase - 1f : phase;
}
