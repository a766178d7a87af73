using Kindtown.Engine;
using Kindtown.Engine.Physics;

namespace Kindtown;

/// <summary>On the soccer tryout's force arrow: its press, drag and release aim and kick the ball.</summary>
public class forceArrowMouseActions : Component, IMouseHandler
{
    public soccerTryoutGameController? gameController;

    public void OnMouseDown() => gameController?.onMouseDownForceArrow();

    public void OnMouseDrag() => gameController?.onMouseDragForceArrow();

    public void OnMouseUp() => gameController?.ballWasKicked();
}
