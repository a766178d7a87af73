using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// A tappable building (building lots included): a tap sends the avatar to the point in front of it; while the
/// place-home banner shows, a lot that can be chosen takes the home being placed.
/// </summary>
/// <remarks>
/// Outside the placement a lot is a place on the street like any other: a tap on it walks the avatar there and
/// leaves the home where it stands.
/// </remarks>
public class buildingController : passDragEvent
{
    public GameObject? mainCharTarget;
    public GameObject? pins;
    public int buildingLotIndex = -1;
    public List<GameObject> neighborPins = new();

    public override void tapped()
    {
        var gc = gameController;
        if (gc == null || gc.isZooming) return;
        if (buildingLotIndex >= 0 && gc.placingHome)
        {
            gc.buildingLotTapped(buildingLotIndex, neighborPins);
            buildingLotIndex = -1;
        }
        if (!gc.isDragging && gc.isMouseOverButton()) return;
        if (mainCharTarget != null) gc.onMouseUp(mainCharTarget.position);
    }

    public void displayPins()
    {
        if (pins != null && buildingLotIndex == -1) pins.SetActive(true);
    }
}
