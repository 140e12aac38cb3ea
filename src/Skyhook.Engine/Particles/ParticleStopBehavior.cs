namespace Skyhook.Engine.Particles;

/// <summary>What stopping an effect does to the particles already emitted.</summary>
public enum ParticleStopBehavior
{
    /// <summary>Stop emitting and remove every live particle at once.</summary>
    StopEmittingAndClear = 0,
    /// <summary>Stop emitting; live particles live out their lives.</summary>
    StopEmitting = 1,
}
