namespace Skyhook.Engine.Core.Facades;

/// <summary>The running engine's settings store: integers under string keys; a frame's changes are taken at its end and reach the disk just after.</summary>
public static class Settings
{
    public static int GetInt(string key, int defaultValue = 0) => Runtime.Current.Settings.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Runtime.Current.Settings.SetInt(key, value);
    public static bool HasKey(string key) => Runtime.Current.Settings.HasKey(key);
    public static void DeleteKey(string key) => Runtime.Current.Settings.DeleteKey(key);
}
