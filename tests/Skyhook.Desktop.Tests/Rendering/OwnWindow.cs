using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyhook.Desktop.Tests.Rendering;

/// <summary>
/// Tests that draw in a Raylib window of this test process. Raylib has one window a process, and
/// opening it sets the process's native DISPLAY for a moment: so these run alone, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OwnWindowCollection
{
    public const string Name = "own window";
}

/// <summary>
/// A small Raylib window on a virtual display of its own (or the test's DISPLAY, when one is set);
/// null from <see cref="TryOpen"/> where neither can be had.
/// </summary>
internal sealed partial class OwnWindow : IDisposable
{
    private readonly VirtualDisplay? display;

    private OwnWindow(VirtualDisplay? display, int width, int height)
    {
        this.display = display;
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public static OwnWindow? TryOpen(int width, int height)
    {
        var outer = Environment.GetEnvironmentVariable("DISPLAY");
        var display = string.IsNullOrEmpty(outer) ? VirtualDisplay.TryStart() : null;
        if (string.IsNullOrEmpty(outer) && display is null) return null;
        try
        {
            // GLFW reads DISPLAY once, when the window opens, from the native environment, which
            // .NET's own copy does not reach.
            if (display is not null) SetNative("DISPLAY", display.Name);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(width, height, "Skyhook test");
        }
        finally
        {
            if (display is not null) SetNative("DISPLAY", outer);
        }
        if (Raylib.IsWindowReady()) return new OwnWindow(display, width, height);
        display?.Dispose();
        return null;
    }

    /// <summary>The frame <paramref name="draw"/> draws, as RGBA bytes, top row first.</summary>
    public byte[] Capture(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            unsafe
            {
                return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        }
    }

    private static void SetNative(string name, string? value)
    {
        if (value is null) _ = UnsetEnvironment(name);
        else _ = SetEnvironment(name, value, 1);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnvironment(string name);

    public void Dispose()
    {
        Raylib.CloseWindow();
        display?.Dispose();
    }
}
