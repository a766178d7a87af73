using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>F3 shows or hides the walkable grid: passable cells green, blocked ones red.</summary>
public class gridDebugView : Component
{
    public static readonly Color Passable = new(0.2f, 0.8f, 0.3f, 0.25f);
    public static readonly Color Impassable = new(0.9f, 0.2f, 0.2f, 0.45f);
    public bool showing;

    /// <summary>Its update only answers a key.</summary>
    protected override bool WantsNextFrame => false;

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.F3)) return;
        showing = !showing;
        var grid = GetComponent<GridRect>();
        if (grid == null) return;
        foreach (var cell in grid.cells.Values)
        {
            var sr = cell.GetComponent<SpriteRenderer>();
            if (sr != null) sr.color = showing ? (cell.impassable ? Impassable : Passable) : (cell.impassable ? grid.impassableCellColor : grid.passableCellColor);
        }
    }
}
