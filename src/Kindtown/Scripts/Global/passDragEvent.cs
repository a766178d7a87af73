using Kindtown.Engine;
using Kindtown.Engine.Input;
using Kindtown.Engine.Physics;

namespace Kindtown;

/// <summary>
/// Base of the map's tappable objects (pins, buildings): presses and drags on them drag the map as anywhere
/// else, and a plain tap runs <see cref="tapped"/>.
/// </summary>
public class passDragEvent : Component, IMouseHandler
{
    public gameController? gameController;

    public virtual void tapped() { }

    void IMouseHandler.OnMouseDown() => gameController?.onMouseDown();
    void IMouseHandler.OnMouseDrag() => gameController?.onMouseDrag();
    void IMouseHandler.OnMouseUp()
    {
        if (gameController == null) return;
        if (gameController.isDragging) gameController.onMouseUp(gameController.pointerWorldPosition());
        else if (!Input.IsPointerOverUI()) tapped();
    }
}
