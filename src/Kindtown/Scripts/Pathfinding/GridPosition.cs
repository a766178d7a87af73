using System.Globalization;

namespace Kindtown;

/// <summary>
/// A place on the walkable grid: column <see cref="x"/> grows east, row <see cref="y"/> grows south; (0, 0) is the
/// north-west corner. As a grid size, x is the number of columns and y the number of rows. Its text form,
/// "(x, y)", is the key of the grid's cell maps.
/// </summary>
public readonly record struct GridPosition(int x, int y)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x}, {y})");
}
