using System.Numerics;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// Which button the keyboard is on. Only buttons a pointer could press now count (active,
/// interactable, and on top at their centre, so a panel covering another takes the focus with
/// it); they are ordered as they read, top to bottom and left to right. When the focused button
/// stops counting (its panel closed or covered) the focus goes back to the last one focused that
/// counts again (the button that opened a closed panel, on the panel it covered), else to the
/// panel's default button, else to the first.
/// </summary>
public sealed class FocusNavigator
{
    private const int Remembered = 32;

    private readonly Runtime runtime;
    private readonly List<Button> reachable = new();
    private readonly List<Button> scratch = new();
    private readonly List<Button> history = new();
    private Button? focused;

    internal FocusNavigator(Runtime runtime) => this.runtime = runtime;

    /// <summary>The focused button as of the last <see cref="Refresh"/>, or null when none can be pressed.</summary>
    public Button? Focused => focused;

    /// <summary>The buttons that can take the focus, in reading order, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<Button> Reachable => reachable;

    /// <summary>Finds the buttons that can be pressed now and keeps or moves the focus among them.</summary>
    public void Refresh()
    {
        reachable.Clear();
        scratch.Clear();
        runtime.Scene.FindAll(scratch, includeInactive: false);
        foreach (var button in scratch)
            if (IsReachable(button)) reachable.Add(button);
        reachable.Sort(ReadingOrder);
        // A closed panel's buttons are forgotten, a covered one's kept: opened again, a panel starts
        // on its default button, while closing the panel on top goes back to the button that opened it.
        history.RemoveAll(b => b.IsDestroyed || !b.SceneObject.ActiveInHierarchy);
        if (focused is not null && reachable.Contains(focused)) return;
        focused = null;
        for (var i = history.Count - 1; i >= 0 && focused is null; i--)
            if (reachable.Contains(history[i])) focused = history[i];
        foreach (var button in reachable)
            if (focused is null && button.GetComponent<DefaultButton>() is { IsActiveAndEnabled: true }) focused = button;
        focused ??= reachable.Count > 0 ? reachable[0] : null;
        if (focused is not null) Remember(focused);
    }

    /// <summary>Puts the focus on <paramref name="button"/> (a mouse click does, so the keyboard goes on from there).</summary>
    public void Focus(Button button)
    {
        Refresh();
        if (!reachable.Contains(button)) return;
        focused = button;
        Remember(button);
    }

    /// <summary>Tab (+1) and Shift+Tab (-1): the next or previous button in reading order, round the end.</summary>
    public void MoveInOrder(int direction)
    {
        Refresh();
        if (focused is null || reachable.Count < 2) return;
        var at = reachable.IndexOf(focused);
        focused = reachable[((at + Math.Sign(direction)) % reachable.Count + reachable.Count) % reachable.Count];
        Remember(focused);
    }

    /// <summary>
    /// An arrow key: the nearest button that way (screen pixels, y up), favouring the ones
    /// straight ahead; with none that way, Up and Down go round the list like Shift+Tab and Tab.
    /// </summary>
    public void MoveToward(Vector2 direction)
    {
        Refresh();
        if (focused is null || reachable.Count < 2) return;
        var from = Centre(focused);
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var button in reachable)
        {
            if (ReferenceEquals(button, focused)) continue;
            var offset = Centre(button) - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            var score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = button; }
        }
        if (best is not null)
        {
            focused = best;
            Remember(best);
        }
        else if (direction.Y != 0f) MoveInOrder(direction.Y > 0 ? -1 : 1);
    }

    /// <summary>Left and Right on a button that steps a value; false when the focused button has none.</summary>
    public bool StepValue(int direction)
    {
        Refresh();
        if (focused?.SceneObject.GetComponent<IValueStepper>() is not { } stepper) return false;
        stepper.Step(direction);
        return true;
    }

    /// <summary>Where Enter presses: the focused button's centre in screen pixels, or null.</summary>
    public Vector2? PressPoint()
    {
        Refresh();
        return focused is null ? null : Centre(focused);
    }

    /// <summary>Where Esc presses: the centre of a <see cref="CancelButton"/> that can be pressed now, or null.</summary>
    public Vector2? CancelPoint()
    {
        Refresh();
        foreach (var button in reachable)
            if (button.GetComponent<CancelButton>() is { IsActiveAndEnabled: true }) return Centre(button);
        return null;
    }

    private void Remember(Button button)
    {
        history.Remove(button);
        history.Add(button);
        if (history.Count > Remembered) history.RemoveAt(0);
    }

    private bool IsReachable(Button button)
    {
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        if (button.Transform is not RectTransform rect) return false;
        var r = rect.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        for (var t = runtime.EventSystem.Raycast(r.Center)?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, button.SceneObject)) return true;
        return false;
    }

    private static Vector2 Centre(Button button) => ((RectTransform)button.Transform).ScreenRect.Center;

    private static int ReadingOrder(Button a, Button b)
    {
        Vector2 pa = Centre(a), pb = Centre(b);
        // Rows are told apart by more than a few pixels, so buttons of one row read left to right.
        if (MathF.Abs(pa.Y - pb.Y) > 4f) return pb.Y.CompareTo(pa.Y);
        return pa.X.CompareTo(pb.X);
    }
}
