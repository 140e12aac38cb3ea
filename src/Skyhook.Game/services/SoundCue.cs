namespace Skyhook.Game.Services;

/// <summary>The names of the one-shot sounds the game asks for at its moments; <see cref="SoundTable"/> says how each is made and started.</summary>
public static class SoundCue
{
    /// <summary>A passenger taken by the magnet: a pop.</summary>
    public const string Catch = "catch";

    /// <summary>A passenger knocked off the aircraft: a thud.</summary>
    public const string KnockOff = "knock-off";

    /// <summary>A parachute opening.</summary>
    public const string Parachute = "parachute";

    /// <summary>A "+N" on a score target: a ding, pitched by its points (see <see cref="Sound.Score"/>).</summary>
    public const string Score = "score";

    public const string Crash = "crash";

    /// <summary>The win jingle.</summary>
    public const string Win = "win";

    /// <summary>A three-star drop's chord, over the win jingle's end or when the last star is earned after it.</summary>
    public const string ThreeStars = "three-stars";

    /// <summary>The crash warning's beeps, repeated while the warning lasts.</summary>
    public const string PullUp = "pull-up";

    /// <summary>The lose jingle; it waits for the crash to die down.</summary>
    public const string Lose = "lose";

    /// <summary>The light music loop under everything: the day's, and the scene's own when a level sets none.</summary>
    public const string Music = "music";

    /// <summary>The evening's loop: slower, lower, in a minor key.</summary>
    public const string MusicSunset = "music-sunset";

    /// <summary>The night's loop: sparse bells over a soft pad.</summary>
    public const string MusicNight = "music-night";
}
