using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// A tappable building (building lots included): a tap sends the avatar to the point in front of it; a lot that
/// can be chosen takes the home being placed.
/// </summary>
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
        if (buildingLotIndex >= 0)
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
