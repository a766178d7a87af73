using System.Numerics;
using Kindtown.Engine;

namespace Kindtown;

/// <summary>What the quest scenes do with the figures they put on the stage.</summary>
public static class SceneStage
{
    /// <summary>Places a figure (its depth is its y, as for every figure on the map), shows it and makes it stand
    /// where it is: a walk it was on is given up.</summary>
    public static void Stand(GameObject? figure, characterMoveAndAnimate? walker, Vector3 at)
    {
        if (figure == null) return;
        figure.position = at with { Z = at.Y };
        figure.SetActive(true);
        if (walker == null) return;
        walker.currentPath.Clear();
        walker.newDestination(figure.position, true);
    }
}
