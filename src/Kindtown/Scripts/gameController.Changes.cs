using Kindtown.Engine.Storage;

namespace Kindtown;

/// <summary>What the child changed in the neighbourhood, shown again every time the map loads: the graffiti Grumble
/// sprayed on the long wall, the mural painted over it, and the garden at the stage it has grown to.</summary>
public partial class gameController
{
    /// <summary>The faders of the graffiti on the wall: their start is invisible, their end visible.</summary>
    public List<spriteAndTextLerper> graffitiLerpers = new();
    /// <summary>The mural scene: the wall's mural, the murals to choose from and the mural's fader.</summary>
    public paintAMuralAnimation? paintAMuralAnimation;
    /// <summary>A garden scene: the garden plot, the vegetable choice and the rows of each stage.</summary>
    public plantAGardenAnimation? plantGardenAnimation;

    public void loadNeighborhoodChanges()
    {
        loadGraffiti();
        loadMural();
        loadGarden();
    }

    public void loadGraffiti()
    {
        bool shown = Store.GetInt("showGrafftit", 0) == 1;
        foreach (var f in graffitiLerpers)
        {
            if (shown) f.jumpToEnd();
            else f.jumpToStart();
        }
    }

    public void loadMural()
    {
        var scene = paintAMuralAnimation;
        if (scene == null) return;
        scene.showMural(Store.GetInt("muralIndex", 0));
        if (Store.GetInt("showMural", 0) == 1) scene.muralLerper?.jumpToEnd();
        else scene.muralLerper?.jumpToStart();
    }

    public void loadGarden()
    {
        var scene = plantGardenAnimation;
        if (scene == null || Store.GetInt("gardenDisplay", 0) != 1) return;
        scene.garden?.SetActive(true);
        if (scene.gardenSelection != null) scene.gardenSelection.selections = SavedLists.DecodeDigits(Store.GetString("gardenSelections", ""));
        scene.resetGarden(Store.GetInt("gardenStage", -1));
    }
}
