using Raylib_cs;

namespace Skyhook.Desktop.Input;

/// <summary>
/// Reads the game's keys from Raylib once per drawn frame. Presses come from Raylib's queue of
/// pressed keys, not from comparing states: a key pressed and released between two frames (a
/// quick tap, or a script's key press) never shows as down but is still in the queue.
/// </summary>
public static class KeyboardReader
{
    public static KeyState Read()
    {
        bool submit = false, pause = false, fullscreen = false, frameRate = false, reload = false, tappedSpace = false, mute = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Enter or KeyboardKey.KpEnter: submit = true; break;
                case KeyboardKey.Escape or KeyboardKey.P: pause = true; break;
                case KeyboardKey.F11: fullscreen = true; break;
                case KeyboardKey.F3: frameRate = true; break;
                case KeyboardKey.F5: reload = true; break;
                case KeyboardKey.Space: tappedSpace = true; break;
                case KeyboardKey.M: mute = true; break;
            }
        }
        var up = Raylib.IsKeyDown(KeyboardKey.Up) || Raylib.IsKeyDown(KeyboardKey.W);
        var down = Raylib.IsKeyDown(KeyboardKey.Down) || Raylib.IsKeyDown(KeyboardKey.S);
        return new KeyState(
            Hold: tappedSpace || Raylib.IsKeyDown(KeyboardKey.Space),
            Pitch: (up ? 1 : 0) - (down ? 1 : 0),
            Submit: submit,
            Pause: pause,
            Fullscreen: fullscreen,
            FrameRate: frameRate,
            Reload: reload,
            Mute: mute);
    }
}
