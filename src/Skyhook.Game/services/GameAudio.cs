using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;

namespace Skyhook.Game.Services;

/// <summary>
/// The game's sound in one runtime: its table of sounds in the runtime's mixer, the music
/// playing and the hums as a source. Made once per runtime, on first need; the game scene's
/// start brings it up (see <see cref="GameManager"/>) so the music plays from the first frame.
/// </summary>
public sealed class GameAudio
{
    private GameAudio(AudioMixer mixer)
    {
        Mixer = mixer;
        foreach (var sound in SoundTable.Sounds)
            if (!mixer.Has(sound.Name)) mixer.Add(sound);
        mixer.AddSource(Hums);
        PlayMusic(SoundCue.Music);
    }

    /// <summary>Dings that may ring together; more landings in the same moment are counted by their label ("+50 ×3"), not heard.</summary>
    public const int MaxDings = 3;

    /// <summary>How long a ding counts as ringing when the next one starts: most of its sound is over by then.</summary>
    public const int DingFrames = 24;

    private readonly Queue<int> dings = new();

    /// <summary>
    /// A ding at <paramref name="rate"/>: a full team landing at once rings as a short chord rather
    /// than a pile of dings, each one after the first softer, at most <see cref="MaxDings"/> at once.
    /// </summary>
    public void Ding(float rate)
    {
        var frame = Mixer.SoundingFrame;
        while (dings.Count > 0 && frame - dings.Peek() >= DingFrames) dings.Dequeue();
        if (dings.Count >= MaxDings) return;
        Mixer.Play(SoundCue.Score, rate, 1f / (1 + dings.Count));
        dings.Enqueue(frame);
    }

    /// <summary>The music loop now playing.</summary>
    public string? Music { get; private set; }

    /// <summary>Changes the music to the named loop; the same loop again goes on without a restart.</summary>
    public void PlayMusic(string name)
    {
        if (name == Music || !Mixer.Has(name)) return;
        if (Music is not null) Mixer.StopLoop(Music);
        Mixer.Loop(name);
        Music = name;
    }

    public AudioMixer Mixer { get; }

    public FlightHums Hums { get; } = new();

    public static GameAudio Of(Runtime runtime) => runtime.Services.GetOrAdd(static r => new GameAudio(r.Audio));

    /// <summary>The current runtime's game sound; null outside a runtime.</summary>
    public static GameAudio? Current => Runtime.CurrentOrNull is { } runtime ? Of(runtime) : null;
}
