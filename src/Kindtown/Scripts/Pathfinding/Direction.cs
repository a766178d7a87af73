namespace Kindtown;

/// <summary>
/// The eight step directions on the walkable grid, as flags: N = 1 (row − 1), E = 2 (column + 1),
/// S = 4 (row + 1), W = 8 (column − 1); a diagonal is the sum of its two sides. 0 is no direction
/// (the first step of a path).
/// </summary>
[Flags]
public enum Direction
{
    NE = 3,
    SE = 6,
    SW = 12,
    NW = 9,
    N = 1,
    E = 2,
    S = 4,
    W = 8,
}
