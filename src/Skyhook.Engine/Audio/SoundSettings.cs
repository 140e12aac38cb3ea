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
    public const int DefaultVolume = 80;

    private readonly SettingsStore store;
    private int? reportedVolume;
    private int? reportedMuted;

    public SoundSettings(SettingsStore store) => this.store = store;

    /// <summary>Master volume, 0 to 100.</summary>
    public int Volume
    {
        get
        {
            int volume = store.GetInt(VolumeKey, DefaultVolume);
            if (volume is >= 0 and <= 100) return volume;
            if (reportedVolume != volume)
            {
                reportedVolume = volume;
                Log.Warning($"The sound volume in the settings ({VolumeKey} = {volume}) is outside 0 to 100; playing at {DefaultVolume}.");
            }
            return DefaultVolume;
        }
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
