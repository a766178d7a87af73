using Kindtown.Engine;
using Kindtown.Engine.Physics;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>A tappable object that leaves for <see cref="sceneName"/> directly, without the loading scene.</summary>
public class loadSceneOnTap : Component, IMouseHandler, IPointerClickHandler
{
    public string sceneName = "";

    public void OnMouseUpAsButton() => Go();
    public void OnPointerClick(PointerEventData e) => Go();

    private void Go() => StartCoroutine(SceneHandOver.Leave(this, sceneName));
}
