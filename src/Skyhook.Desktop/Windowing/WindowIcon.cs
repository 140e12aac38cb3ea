using Raylib_cs;
using Log = Skyhook.Engine.Services.Log;

namespace Skyhook.Desktop.Windowing;

/// <summary>
/// The window's icon: skyhook.png beside this file (drawn by tools/icon/make-icon.cs), built into
/// the app so a copy without its content folder still has it.
/// </summary>
public static class WindowIcon
{
    public const string ResourceName = "Skyhook.Desktop.skyhook.png";

    /// <summary>The icon as an RGBA image (unload it after use), or null when the app was built without it.</summary>
    public static Image? Load()
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream(ResourceName);
        if (stream is null) return null;
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        return image.Width > 0 && image.Height > 0 ? image : null;
    }

    /// <summary>Gives the open window its icon; macOS takes the icon from the app bundle instead.</summary>
    public static void Apply()
    {
        if (OperatingSystem.IsMacOS()) return;
        if (Load() is not { } image)
        {
            Log.Warning("The window icon is missing from this build; the window keeps the system's.");
            return;
        }
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
