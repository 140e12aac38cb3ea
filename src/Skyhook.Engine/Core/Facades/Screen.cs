namespace Skyhook.Engine.Core.Facades;

/// <summary>The size of the screen (window) in whole pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;
}
