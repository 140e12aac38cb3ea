using System.Numerics;

/// <summary>
/// Where each passenger of a drop comes down relative to the point it was let go over: rows
/// across the flight line of three and two in turn, each row set between the gaps of the one
/// before, so every canopy (2.6 m across) has room of its own. The first seats take the front row.
/// </summary>
public static class DropFormation
{
    /// <summary>Between two neighbouring canopies' middles: a canopy's width and a hand's breadth.</summary>
    public const float Spacing = 2.8f;

    /// <summary>Between rows along the line: neighbours in the next row are <see cref="Spacing"/> away on the slant.</summary>
    public static readonly float RowGap = Spacing * MathF.Sqrt(3f) * 0.5f;

    /// <summary>The offset (x across, z along the line; y is 0) of passenger <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static Vector3 Offset(int index, int count)
    {
        if (count <= 1 || index < 0 || index >= count) return Vector3.Zero;
        var rows = RowsFor(count);
        var (row, column) = Place(index);
        var x = RowWidth(row) == 3 ? (column - 1) * Spacing : (column - 0.5f) * Spacing;
        // A lone pair or trio keeps its middle on the line; a longer drop is centred along it.
        var z = ((rows - 1) * 0.5f - row) * RowGap;
        if (count == 2) x = (index - 0.5f) * Spacing;
        return new Vector3(x, 0f, z);
    }

    /// <summary>How many rows <paramref name="count"/> passengers fill.</summary>
    public static int RowsFor(int count)
    {
        if (count <= 0) return 0;
        var (row, _) = Place(count - 1);
        return row + 1;
    }

    private static int RowWidth(int row) => row % 2 == 0 ? 3 : 2;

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
