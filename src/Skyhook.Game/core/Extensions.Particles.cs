using Skyhook.Engine.Core;
using Skyhook.Engine.Maths;
using Skyhook.Engine.Particles;

// Starting and stopping particle effects that content may have left unassigned or that may
// already be gone: a missing effect is reported in red and left alone.
public static partial class Extensions
{
    private const string MissingParticle = "Particle has not been assigned";

    private static readonly Color MissingParticleColor = new(1f, 0f, 0f, 1f);

    /// <summary>Plays the effect and the effects of its children.</summary>
    public static void SafePlay(this ParticleEffect effect)
    {
        if (!effect.IsAlive()) { Log(effect, MissingParticle, MissingParticleColor); return; }
        effect.Play(true);
    }

    /// <summary>Stops the effect and its children from emitting; emitted particles live out their lives.</summary>
    public static void SafeStop(this ParticleEffect effect)
    {
        if (!effect.IsAlive()) { Log(effect, MissingParticle, MissingParticleColor); return; }
        effect.Stop(true, ParticleStopBehavior.StopEmitting);
    }

    /// <summary>Stops the effect with the given choices (0: stop emitting and clear, 1: stop emitting).</summary>
    public static void SafeStop(this ParticleEffect effect, bool withChildren, ParticleStopBehavior stopBehavior)
    {
        if (!effect.IsAlive()) { Log(effect, MissingParticle, MissingParticleColor); return; }
        effect.Stop(withChildren, stopBehavior);
    }

    /// <summary>Each new particle starts at a size drawn between startSize.x (lower) and startSize.y (upper).</summary>
    public static void ChangeStartSize(this ParticleEffect effect, System.Numerics.Vector2 startSize)
    {
        if (!effect.IsAlive()) { Log(effect, MissingParticle, MissingParticleColor); return; }
        effect.startSize = new MinMax(startSize.X, startSize.Y);
    }
}
