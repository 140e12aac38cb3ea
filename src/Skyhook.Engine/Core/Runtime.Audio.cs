using Skyhook.Engine.Audio;

namespace Skyhook.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The sound mix, made at the end of every frame whether or not anything listens.</summary>
    public AudioMixer Audio { get; }
}
