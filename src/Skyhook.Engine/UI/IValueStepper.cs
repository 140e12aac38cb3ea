namespace Skyhook.Engine.UI;

/// <summary>
/// A control whose value Left and Right step (a volume, a speed), so a keyboard player can go
/// both ways through its values instead of only forward as a click does.
/// </summary>
public interface IValueStepper
{
    /// <param name="direction">+1 for the next value, -1 for the one before.</param>
    void Step(int direction);
}
