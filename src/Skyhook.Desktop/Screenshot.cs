using Raylib_cs;
using Skyhook.Engine.Services.Files;

namespace Skyhook.Desktop;

public static class Screenshot
{
    /// <summary>
    /// Saves what has been drawn so far this frame. Call between the drawing and EndDrawing: after
    /// the buffer swap the back buffer holds nothing reliable. Raylib's TakeScreenshot drops the
    /// folder part of its path, hence the image route.
    /// </summary>
    public static void SaveCurrentFrame(string path)
    {
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(folder);

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // Raylib picks the format from the extension, so the partial file must end in .png too.
            var partial = Path.Combine(folder, $".{Path.GetFileNameWithoutExtension(fullPath)}.{Environment.ProcessId}.partial.png");
            if (!Raylib.ExportImage(image, partial))
                throw new IOException($"could not write the screenshot '{fullPath}'");
            try
            {
                OutputFile.EnsureReplaceable(fullPath);
                File.Move(partial, fullPath, overwrite: true);
            }
            catch
            {
                File.Delete(partial);
                throw;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
