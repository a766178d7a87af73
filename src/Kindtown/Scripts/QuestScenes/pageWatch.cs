using Kindtown.Engine;

namespace Kindtown;

/// <summary>Tells a page's component when the page is shown and when it is hidden (the dialog closed or went to
/// another page): on an element of the page, which the dialog shows and hides with it.</summary>
public class pageWatch : Component
{
    public Action? shown;
    public Action? hidden;

    protected override void OnEnable() => shown?.Invoke();
    protected override void OnDisable() => hidden?.Invoke();
}
