using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>On the title camera: fits its size to the screen's shape; the escape (back) key closes the dialog on top,
/// or quits when none is open.</summary>
public class titleSceneCameraAspectCheck : Component
{
    public Camera? mainCamera;

    protected override void Awake()
    {
        mainCamera = GetComponent<Camera>();
        if (mainCamera != null) mainCamera.orthographicSize = mainCamera.aspect < 1.5f ? 360 : 320;
    }

    /// <summary>Its update only answers the back key.</summary>
    protected override bool WantsNextFrame => false;

    protected override void Update()
    {
        if (Input.GetKeyDown(Engine.Input.Key.Escape) && !DialogShell.BackKeyClosedADialog(engine)) Application.Quit();
    }
}
