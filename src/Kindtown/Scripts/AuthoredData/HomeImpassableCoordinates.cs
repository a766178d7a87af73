namespace Kindtown;

/// <summary>
/// The cells that one home type makes impassable while it stands on one building lot. The grid keeps one per
/// lot and type, five lots per type: entry = lot + type × 5.
/// </summary>
public sealed class HomeImpassableCoordinates
{
    public List<GridPosition> impassableCoordinates = new();

    public HomeImpassableCoordinates() { }

    public HomeImpassableCoordinates(IEnumerable<GridPosition> coordinates) => impassableCoordinates = coordinates.ToList();
}
