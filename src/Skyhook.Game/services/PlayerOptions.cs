using Skyhook.Engine;

/// <summary>
/// The player's switches, kept in the settings store as 0 or 1 so they survive a restart. Any
/// other stored number (a hand-edited file) reads as the switch's default.
/// </summary>
public static class PlayerOptions
{
    /// <summary>The same switch the sound mixer reads every frame (and the M key flips).</summary>
    public const string SoundMutedKey = Skyhook.Engine.Audio.SoundSettings.MutedKey;
    public const string CameraShakeKey = "_CameraShake";
    public const string ReduceMotionKey = "_ReduceMotion";

    public static bool SoundMuted { get => Read(SoundMutedKey, false); set => Write(SoundMutedKey, value); }
    public static bool CameraShake { get => Read(CameraShakeKey, true); set => Write(CameraShakeKey, value); }
    public static bool ReduceMotion { get => Read(ReduceMotionKey, false); set => Write(ReduceMotionKey, value); }

    /// <summary>Shakes are drawn only when the player wants them and has not asked for less motion.</summary>
    public static bool ShakesShown(SettingsStore settings) =>
        Read(settings, CameraShakeKey, true) && !Read(settings, ReduceMotionKey, false);

    public static bool Read(SettingsStore settings, string key, bool defaultValue) =>
        settings.GetInt(key, defaultValue ? 1 : 0) switch { 0 => false, 1 => true, _ => defaultValue };

    private static bool Read(string key, bool defaultValue) => Read(Runtime.Current.Settings, key, defaultValue);

    private static void Write(string key, bool value) => Settings.SetInt(key, value ? 1 : 0);
}
