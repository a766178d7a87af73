using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.Physics;

namespace Kindtown;

/// <summary>A whole food item on the board: a tap chops it, and its chopped pieces take its place.</summary>
public class chopFood : Component, IMouseHandler
{
    public makeDinnerGameController? gameController;
    /// <summary>The chopped item that replaces it.</summary>
    public GameObject? choppedFood;
    public AudioSource? chopSound;

    public void OnMouseUpAsButton()
    {
        if (gameController == null || gameController.gamePaused) return;
        chopSound?.Play();
        choppedFood?.SetActive(true);
        gameObject.SetActive(false);
    }
}
