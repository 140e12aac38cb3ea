using Skyhook.Engine.Services;

namespace Skyhook.Engine.Audio;

/// <summary>
/// The player's sound settings in the settings store, read every frame so a change from any
/// side (the M key, a panel's button) is heard at once. A stored value out of range is used as
/// its default and reported once; the stored value itself is left for the player to change.
/// </summary>
public sealed class SoundSettings
{
    public const string VolumeKey = "_SoundVolume";
    public const string MutedKey = "_SoundMuted";
    public const string MusicVolumeKey = "_MusicVolume";
    public const string EffectsVolumeKey = "_EffectsVolume";
    public const int DefaultVolume = 80;
    /// <summary>Music and effects start at full, under the master volume's 80.</summary>
    public const int DefaultPartVolume = 100;

    private readonly SettingsStore store;
    private int? reportedVolume;
    private int? reportedMusic;
    private int? reportedEffects;
    private int? reportedMuted;

    public SoundSettings(SettingsStore store) => this.store = store;

    /// <summary>Master volume, 0 to 100, over both of the others (kept for settings files that set it).</summary>
    public int Volume => Percent(VolumeKey, DefaultVolume, "sound volume", ref reportedVolume);

    /// <summary>The music loop's volume, 0 to 100.</summary>
    public int MusicVolume => Percent(MusicVolumeKey, DefaultPartVolume, "music volume", ref reportedMusic);

    /// <summary>Everything else's volume (the hums, the cues), 0 to 100.</summary>
    public int EffectsVolume => Percent(EffectsVolumeKey, DefaultPartVolume, "effects volume", ref reportedEffects);

    private int Percent(string key, int fallback, string what, ref int? reported)
    {
        int volume = store.GetInt(key, fallback);
        if (volume is >= 0 and <= 100) return volume;
        if (reported != volume)
        {
            reported = volume;
            Log.Warning($"The {what} in the settings ({key} = {volume}) is outside 0 to 100; playing at {fallback}.");
        }
        return fallback;
    }

    public bool Muted
    {
        get
        {
            int muted = store.GetInt(MutedKey, 0);
            if (muted is 0 or 1) return muted == 1;
            if (reportedMuted != muted)
            {
                reportedMuted = muted;
                Log.Warning($"The sound switch in the settings ({MutedKey} = {muted}) is neither 0 nor 1; sound stays on.");
            }
            return false;
        }
    }

    /// <summary>Flips the mute switch; returns whether sound is now muted.</summary>
    public bool ToggleMuted()
    {
        bool muted = !Muted;
        store.SetInt(MutedKey, muted ? 1 : 0);
        return muted;
    }
}
