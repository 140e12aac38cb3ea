namespace Skyhook.Engine.Audio;

/// <summary>
/// A sound made sample by sample as it plays rather than stored (a tone whose pitch follows
/// something moving). The mixer adds every source after its voices, in the order they were added.
/// </summary>
public interface ISoundSource
{
    /// <summary>Adds this frame's samples to <paramref name="block"/>.</summary>
    void MixInto(Span<float> block);

    /// <summary>Moves on one frame without making its samples: nobody is listening.</summary>
    void Skip();
}
