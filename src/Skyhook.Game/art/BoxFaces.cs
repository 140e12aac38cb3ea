namespace Skyhook.Game.Art;

/// <summary>The faces of an axis-aligned box, by the axis each faces along (+y top, +z front).</summary>
[Flags]
internal enum BoxFaces
{
    None = 0,
    Top = 1,
    Bottom = 2,
    Right = 4,
    Left = 8,
    Front = 16,
    Back = 32,
    All = Top | Bottom | Right | Left | Front | Back,
}
