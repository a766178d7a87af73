using Kindtown.Engine;

namespace Kindtown;

/// <summary>The player's home: choosing a type, placing it on a free lot, and rebuilding it at start-up.</summary>
public partial class gameController
{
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

    public void loadPlayersHome()
    {
        int type = Store.GetInt("homeType", -1);
        int lot = Store.GetInt("homePosition", -1);
        if (type == -1 || lot == -1)
        {
            GridRect.sharedGridRect?.ResetGrid(-1, -1);
            return;
        }
        selectedHomeTypeIndex = type;
        homeLots?.SetActive(true);
        if (lot < 0 || lot >= homeColliders.Count) return;
        var b = homeColliders[lot].GetComponent<buildingController>();
        if (b == null) return;
        buildingLotTapped(b.buildingLotIndex, b.neighborPins);
        b.buildingLotIndex = -1;
    }
}
