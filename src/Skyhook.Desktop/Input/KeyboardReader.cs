using Raylib_cs;
using Skyhook.Engine.Core;
using Skyhook.Game.Services;

namespace Skyhook.Desktop.Input;

/// <summary>
/// Reads the game's keys from Raylib once per drawn frame. Presses come from Raylib's queue of
/// pressed keys, not from comparing states: a key pressed and released between two frames (a
/// quick tap, or a script's key press) never shows as down but is still in the queue. What a key
/// does in play comes from the player's <see cref="KeyBindings"/>; the menu keys are fixed.
/// </summary>
public static class KeyboardReader
{
    private static int shiftFrames;

    public static KeyState Read(KeyBindings bindings)
    {
        bool submit = false, back = false, pause = false, fullscreen = false, frameRate = false, reload = false, tappedMagnet = false, mute = false;
        int focusStep = 0, arrowX = 0, arrowY = 0;
        var first = KeyCode.None;
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) || shiftFrames > 0;
        if (shiftFrames > 0) shiftFrames--;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = (KeyCode)code;
            // A scripted or quick Shift+Tab has let go of Shift by the time a frame reads it (the
            // press may even come a frame before the Tab's); its press is still queued, so it counts
            // for this frame and the next.
            if (key is KeyCode.LeftShift or KeyCode.RightShift)
            {
                shift = true;
                shiftFrames = 2;
                continue;
            }
            if (first == KeyCode.None) first = key;
            switch (key)
            {
                case KeyCode.Enter or KeyCode.KpEnter: submit = true; break;
                case KeyCode.Escape: back = true; break;
                case KeyCode.Tab: focusStep += shift ? -1 : 1; break;
                case KeyCode.Up: arrowY++; break;
                case KeyCode.Down: arrowY--; break;
                case KeyCode.Left: arrowX--; break;
                case KeyCode.Right: arrowX++; break;
            }
            switch (bindings.ActionOf(key))
            {
                case ControlAction.Pause: pause = true; break;
                case ControlAction.Fullscreen: fullscreen = true; break;
                case ControlAction.FrameRate: frameRate = true; break;
                case ControlAction.Reload: reload = true; break;
                case ControlAction.Magnet: tappedMagnet = true; break;
                case ControlAction.Mute: mute = true; break;
            }
        }
        bool held = false, up = false, down = false, upOffArrows = false, downOffArrows = false;
        foreach (var (key, action) in bindings.Entries)
        {
            if (!Raylib.IsKeyDown((KeyboardKey)(int)key)) continue;
            var arrow = key is KeyCode.Up or KeyCode.Down or KeyCode.Left or KeyCode.Right;
            switch (action)
            {
                case ControlAction.Magnet: held = true; break;
                case ControlAction.PitchUp: up = true; upOffArrows |= !arrow; break;
                case ControlAction.PitchDown: down = true; downOffArrows |= !arrow; break;
            }
        }
        return new KeyState(
            Hold: tappedMagnet || held,
            Pitch: (up ? 1 : 0) - (down ? 1 : 0),
            Submit: submit,
            Pause: pause,
            Fullscreen: fullscreen,
            FrameRate: frameRate,
            Reload: reload,
            Mute: mute,
            Back: back,
            FocusStep: Math.Sign(focusStep),
            ArrowX: Math.Sign(arrowX),
            ArrowY: Math.Sign(arrowY),
            PitchWithoutArrows: (upOffArrows ? 1 : 0) - (downOffArrows ? 1 : 0),
            FirstPressed: first);
    }
}
