using System.Numerics;

namespace Skyhook.Game.Game.Passengers;

/// <summary>
/// Where each passenger of a drop comes down relative to the point it was let go over: rows
/// across the flight line of two and one in turn, each row set between the gaps of the one
/// before, so every canopy (2.6 m across) has room of its own. The drop stretches forward along
/// the line from where it was let go, like a stick of jumpers leaving one after another, where
/// the targets follow one another, rather than across it, where they end within a few metres of
/// the line. The first seats take the first row.
/// </summary>
public static class DropFormation
{
    /// <summary>The most passengers one drop can hold: the aircraft's seats.</summary>
    public const int MaxPassengers = 16;

    /// <summary>Between two neighbouring canopies' middles: a canopy's width and a hand's breadth.</summary>
    public const float Spacing = 2.8f;

    /// <summary>Between rows along the line: neighbours in the next row are <see cref="Spacing"/> away on the slant.</summary>
    public static readonly float RowGap = Spacing * MathF.Sqrt(3f) * 0.5f;

    /// <summary>The offset (x across, z along the line; y is 0) of passenger <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static Vector3 Offset(int index, int count)
    {
        if (count <= 1 || index < 0 || index >= count) return Vector3.Zero;
        var (row, column) = Place(index);
        var x = RowWidth(row) == 2 ? (column - 0.5f) * Spacing : 0f;
        return new Vector3(x, 0f, row * RowGap);
    }

    /// <summary>How far ahead of the point let go over the middle of a drop of <paramref name="count"/> comes down.</summary>
    public static float MiddleAhead(int count) => Math.Max(0, RowsFor(count) - 1) * 0.5f * RowGap;

    /// <summary>How many rows <paramref name="count"/> passengers fill.</summary>
    public static int RowsFor(int count)
    {
        if (count <= 0) return 0;
        var (row, _) = Place(count - 1);
        return row + 1;
    }

    private static int RowWidth(int row) => row % 2 == 0 ? 2 : 1;

    private static (int Row, int Column) Place(int index)
    {
        var row = 0;
        while (index >= RowWidth(row))
        {
            index -= RowWidth(row);
            row++;
        }
        return (row, index);
    }
}
