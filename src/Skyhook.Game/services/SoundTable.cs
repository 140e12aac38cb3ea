using Skyhook.Engine.Audio;

namespace Skyhook.Game.Services;

/// <summary>
/// Every sound the game plays: how it is made, how loud its peak is, how close together two of
/// it may start and how long it waits once asked for. The sounds are made by code the first time
/// a runtime needs them and then shared by every runtime of the process (they never change).
/// </summary>
public static class SoundTable
{
    private readonly record struct Row(string Name, Func<float[]> Recipe, float Peak, int MinimumGapFrames = 0, float DelaySeconds = 0f);

    // Each sound is scaled to its own peak, so the mix's balance is set here and not by how loud a
    // sound came out of its recipe; together they stay under the limiter's knee. Repeats of a
    // moment inside its gap (several parachutes opening in one frame, a crash reported twice)
    // play once. Dings ring at their own pitch, at most a few at once (see GameAudio.Ding).
    private static readonly Row[] Rows =
    [
        new(SoundCue.Catch, SoundRecipes.Pop, 0.35f, MinimumGapFrames: 1),
        new(SoundCue.KnockOff, SoundRecipes.Thud, 0.45f, MinimumGapFrames: 1),
        new(SoundCue.Parachute, SoundRecipes.Parachute, 0.34f, MinimumGapFrames: 1),
        new(SoundCue.Score, SoundRecipes.Ding, 0.26f),
        new(SoundCue.Crash, SoundRecipes.Crash, 0.6f, MinimumGapFrames: 60),
        new(SoundCue.Win, SoundRecipes.WinJingle, 0.3f, MinimumGapFrames: 60),
        new(SoundCue.Lose, SoundRecipes.LoseJingle, 0.4f, MinimumGapFrames: 60, DelaySeconds: 0.6f),
        // Waits for the win jingle's last chord (a third of a second in) and rings on over it.
        new(SoundCue.ThreeStars, SoundRecipes.StarChord, 0.26f, MinimumGapFrames: 60, DelaySeconds: 0.35f),
        // Asked for every frame the warning shows: the gap makes that a steady beep-beep, twice a second.
        new(SoundCue.PullUp, SoundRecipes.PullUpBeeps, 0.3f, MinimumGapFrames: 30),
        new(SoundCue.Music, SoundRecipes.MusicLoop, 0.14f),
        new(SoundCue.MusicSunset, SoundRecipes.SunsetLoop, 0.14f),
        new(SoundCue.MusicNight, SoundRecipes.NightLoop, 0.12f),
    ];

    private static readonly Lazy<NamedSound[]> Made = new(() =>
        Rows.Select(r => new NamedSound(r.Name, Synth.Normalize(r.Recipe(), r.Peak), r.MinimumGapFrames, r.DelaySeconds)).ToArray());

    public static IReadOnlyList<NamedSound> Sounds => Made.Value;

    public static NamedSound Get(string name) => Sounds.First(s => s.Name == name);
}
