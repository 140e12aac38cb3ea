using System.Runtime.CompilerServices;
using Skyhook.Engine.Audio;
using Skyhook.Engine.Core;
using Skyhook.Engine.Core.Facades;
using Skyhook.Engine.Services;

namespace Skyhook.Game.Services;

/// <summary>
/// The player's options, kept in the settings store so they survive a restart and read where
/// they act, so a change applies at once. Each option has a fixed list of values; a stored value
/// off its list (a hand-edited or damaged file) acts as the default and is reported once, and the
/// stored value is left for the player's next choice to replace.
/// </summary>
public static class PlayerOptions
{
    /// <summary>The same switch the sound mixer reads every frame (and the M key flips).</summary>
    public const string SoundMutedKey = SoundSettings.MutedKey;
    public const string MusicVolumeKey = SoundSettings.MusicVolumeKey;
    public const string EffectsVolumeKey = SoundSettings.EffectsVolumeKey;
    public const string CameraShakeKey = "_CameraShake";
    public const string ReduceMotionKey = "_ReduceMotion";
    public const string GameSpeedKey = "_GameSpeed";
    public const string SteeringKey = "_Steering";
    public const string TextSizeKey = "_TextSize";
    public const string MagnetModeKey = "_MagnetMode";
    /// <summary>What follows the last hand-made level; the level generator reads it as the player moves on.</summary>
    public const string AfterLastLevelKey = Skyhook.Game.Generation.EndlessLevels.ModeKey;

    /// <summary>Every option: its key, its values in the order a click steps through them, and its default.</summary>
    public static readonly IReadOnlyList<Option> All = new[]
    {
        new Option(MusicVolumeKey, Steps(0, 100, 10), SoundSettings.DefaultPartVolume, AnyBetween: true, ReportedElsewhere: true),
        new Option(EffectsVolumeKey, Steps(0, 100, 10), SoundSettings.DefaultPartVolume, AnyBetween: true, ReportedElsewhere: true),
        new Option(SoundMutedKey, new[] { 0, 1 }, 0),
        new Option(CameraShakeKey, new[] { 1, 0 }, 1),
        new Option(ReduceMotionKey, new[] { 0, 1 }, 0),
        // Slower, not faster: the choice is there for players who need more time.
        new Option(GameSpeedKey, new[] { 100, 75, 50 }, 100),
        new Option(SteeringKey, Steps(50, 200, 25), 100),
        new Option(TextSizeKey, Steps(100, 150, 10), 100),
        new Option(MagnetModeKey, new[] { (int)MagnetMode.Hold, (int)MagnetMode.Toggle }, (int)MagnetMode.Hold),
        new Option(AfterLastLevelKey, new[] { (int)AfterLastLevel.Repeat, (int)AfterLastLevel.NewLevels }, (int)AfterLastLevel.Repeat, ReportedElsewhere: true),
    };

    public static Option Find(string key) => All.First(o => o.Key == key);

    public static bool SoundMuted { get => Read(SoundMutedKey, false); set => Write(SoundMutedKey, value); }
    public static bool CameraShake { get => Read(CameraShakeKey, true); set => Write(CameraShakeKey, value); }
    public static bool ReduceMotion { get => Read(ReduceMotionKey, false); set => Write(ReduceMotionKey, value); }

    /// <summary>Shakes are drawn only when the player wants them and has not asked for less motion.</summary>
    public static bool ShakesShown(SettingsStore settings) =>
        Read(settings, CameraShakeKey, true) && !Read(settings, ReduceMotionKey, false);

    /// <summary>The share of real time the game runs at: 1, 0.75 or 0.5. The engine's step stays 1/60 s; the window runs fewer of them a second.</summary>
    public static double GameSpeed(SettingsStore settings) => Value(settings, GameSpeedKey) / 100.0;

    /// <summary>How far the aircraft pitches for a drag or a pitch key, as a share of the usual.</summary>
    public static float Steering(SettingsStore settings) => Value(settings, SteeringKey) / 100f;

    /// <summary>The size of the game's text as a share of the size it was made at.</summary>
    public static float TextScale(SettingsStore settings) => Value(settings, TextSizeKey) / 100f;

    public static MagnetMode Magnet(SettingsStore settings) => (MagnetMode)Value(settings, MagnetModeKey);

    public static AfterLastLevel LevelsAfterTheLast(SettingsStore settings) => (AfterLastLevel)Value(settings, AfterLastLevelKey);

    public static bool Read(SettingsStore settings, string key, bool defaultValue) =>
        settings.GetInt(key, defaultValue ? 1 : 0) switch { 0 => false, 1 => true, _ => Warned(settings, key, defaultValue) };

    /// <summary>The stored value of an option when it is one of its values, else its default (said once).</summary>
    public static int Value(SettingsStore settings, string key)
    {
        var option = Find(key);
        var stored = settings.GetInt(key, option.Default);
        if (option.Accepts(stored)) return stored;
        if (!option.ReportedElsewhere) Warn(settings, key, stored, option.Default);
        return option.Default;
    }

    /// <summary>Steps an option to its next (+1) or previous (-1) value, round the ends, and stores it.</summary>
    public static int Step(SettingsStore settings, string key, int direction)
    {
        var option = Find(key);
        var now = Value(settings, key);
        var at = Array.IndexOf(option.Values, now);
        if (at < 0)
        {
            // A volume set by hand between the steps: the step goes to the nearest one that way.
            at = direction > 0 ? Array.FindLastIndex(option.Values, v => v < now) : Array.FindIndex(option.Values, v => v > now);
        }
        var next = option.Values[((at + Math.Sign(direction)) % option.Values.Length + option.Values.Length) % option.Values.Length];
        settings.SetInt(key, next);
        return next;
    }

    private static bool Read(string key, bool defaultValue) => Read(Runtime.Current.Settings, key, defaultValue);

    private static void Write(string key, bool value) => Settings.SetInt(key, value ? 1 : 0);

    private static bool Warned(SettingsStore settings, string key, bool defaultValue)
    {
        Warn(settings, key, settings.GetInt(key), defaultValue ? 1 : 0);
        return defaultValue;
    }

    // Options are read every frame; each store says once per bad value, not sixty times a second.
    private static readonly ConditionalWeakTable<SettingsStore, HashSet<(string, int)>> ReportedValues = new();

    private static void Warn(SettingsStore settings, string key, int stored, int fallback)
    {
        var said = ReportedValues.GetOrCreateValue(settings);
        lock (said)
        {
            if (!said.Add((key, stored))) return;
        }
        Log.Warning($"The option {key} = {stored} in the settings is not one of its values; using its default, {fallback}.");
    }

    private static int[] Steps(int from, int to, int by)
    {
        var values = new List<int>();
        for (var v = from; v <= to; v += by) values.Add(v);
        return values.ToArray();
    }

    /// <param name="AnyBetween">Any whole value from the first to the last is kept (a volume); otherwise only the listed ones.</param>
    /// <param name="ReportedElsewhere">The part of the game that acts on it (the sound, the level generator) reports a bad value itself, once.</param>
    public sealed record Option(string Key, int[] Values, int Default, bool AnyBetween = false, bool ReportedElsewhere = false)
    {
        public bool Accepts(int value) => AnyBetween ? value >= Values.Min() && value <= Values.Max() : Values.Contains(value);
    }
}

public enum MagnetMode
{
    /// <summary>The magnet runs while the finger, the mouse button or the key is held.</summary>
    Hold = 0,
    /// <summary>A tap starts the magnet and the next tap drops; nothing has to be held.</summary>
    Toggle = 1,
}

public enum AfterLastLevel
{
    Repeat = Skyhook.Game.Generation.EndlessLevels.Repeat,
    NewLevels = Skyhook.Game.Generation.EndlessLevels.NewLevels,
}
