using Kindtown.Engine;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>The player's home: choosing a type, placing it on a free lot, and rebuilding it at start-up.</summary>
public partial class gameController
{
    public quest? homeBuildingQuest;
    public Button? placeHomeButton;
    public GameObject? selectHomeType;
    public int selectedHomeTypeIndex;
    public List<string> homeTypes = new();
    public GameObject? homeLots;
    public List<GameObject> homes = new();
    public List<GameObject> homeColliders = new();

    /// <summary>The place-home banner shows: the player is choosing a lot for the home.</summary>
    public bool placingHome => placeHomeButton != null && placeHomeButton.gameObject.activeInHierarchy;

    public void homeTypeSelected(int homeTypeIndex)
    {
        if (selectHomeType != null) dismissDialogInternal(selectHomeType, false);
        selectedHomeTypeIndex = homeTypeIndex;
        placeHomeButton?.gameObject.SetActive(true);
        questBookButton?.SetActive(false);
        superPointsDisplay?.SetActive(false);
        inRealLifeButton?.SetActive(false);
        disableNeighborPins(false);
        for (int i = 0; i < homes.Count; i++)
        {
            homes[i].SetActive(true);
            var b = homeColliders[i].GetComponent<buildingController>();
            if (b != null) b.buildingLotIndex = i;
            for (int t = 0; t < 3 && t < homeTypes.Count; t++) homes[i].Find(homeTypes[t])?.SetActive(false);
        }
        if (homeLots == null) return;
        homeLots.SetActive(true);
        var sprite = homeLots.GetComponent<Engine.Rendering.SpriteRenderer>();
        if (sprite != null) sprite.enabled = true;
        var fader = homeLots.GetComponent<spriteAndTextLerper>();
        fader?.jumpToStart();
        fader?.pullTrigger(false);
    }

    public void buildingLotTapped(int buildingLotIndex, List<GameObject> neighborPins)
    {
        if (homeLots == null || !homeLots.activeSelf) return;
        placeHomeButton?.gameObject.SetActive(false);
        questBookButton?.SetActive(true);
        superPointsDisplay?.SetActive(inRealLifeInitiated);
        inRealLifeButton?.SetActive(inRealLifeInitiated);
        homeLots.GetComponent<spriteAndTextLerper>()?.jumpToStart();
        var sprite = homeLots.GetComponent<Engine.Rendering.SpriteRenderer>();
        if (sprite != null) sprite.enabled = false;
        disableNeighborPins(false);
        for (int i = 0; i < homes.Count; i++)
        {
            if (i == buildingLotIndex)
            {
                homes[i].SetActive(true);
                if (selectedHomeTypeIndex >= 0 && selectedHomeTypeIndex < homeTypes.Count)
                    homes[i].Find(homeTypes[selectedHomeTypeIndex])?.SetActive(true);
                foreach (var p in neighborPins)
                {
                    var id = pinQuestID(p);
                    if (id != null && !completedPinQuestIDs.Contains(id)) p.SetActive(true);
                }
                GridRect.sharedGridRect?.ResetGrid(buildingLotIndex, selectedHomeTypeIndex);
            }
            else homes[i].SetActive(false);
        }
        Store.SetInt("homeType", selectedHomeTypeIndex);
        Store.SetInt("homePosition", buildingLotIndex);
        if (homeBuildingQuest != null) questComplete(homeBuildingQuest.id);
    }

    /// <summary>Leaves the placement without choosing a lot: the saved home, if any, comes back.</summary>
    public void placeHomeTapped()
    {
        placeHomeButton?.gameObject.SetActive(false);
        questBookButton?.SetActive(true);
        superPointsDisplay?.SetActive(inRealLifeInitiated);
        inRealLifeButton?.SetActive(inRealLifeInitiated);
        homeLots?.GetComponent<spriteAndTextLerper>()?.jumpToStart();
        homeLots?.SetActive(false);
        loadPlayersHome();
    }

    /// <summary>Puts the saved home back on its lot and builds the grid with it; with no home saved, the grid is
    /// built without one.</summary>
    /// <remarks>
    /// A saved type or lot that this map does not have (a damaged save) counts as no home: the grid is still built,
    /// so the hero can walk, and the stored values are left as they are.
    /// </remarks>
    public void loadPlayersHome()
    {
        int type = Store.GetInt("homeType", -1);
        int lot = Store.GetInt("homePosition", -1);
        var b = lot >= 0 && lot < homeColliders.Count && lot < homes.Count ? homeColliders[lot].GetComponent<buildingController>() : null;
        if (b == null || type < 0 || type >= homeTypes.Count || !HomeFitsGrid(lot, type))
        {
            GridRect.sharedGridRect?.ResetGrid(-1, -1);
            return;
        }
        selectedHomeTypeIndex = type;
        homeLots?.SetActive(true);
        buildingLotTapped(lot, b.neighborPins);
        b.buildingLotIndex = -1;
    }

    private static bool HomeFitsGrid(int lot, int type) =>
        GridRect.sharedGridRect is not { } grid || lot + type * MapLayout.LotCount < grid.homeImpassableCoordinates.Count;
}
