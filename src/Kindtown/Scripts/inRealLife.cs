using Kindtown.Engine;
using Kindtown.Engine.Rendering;

namespace Kindtown;

/// <summary>Something kind or healthy to do away from the screen, worth some super points.</summary>
public class inRealLife : Component
{
    public string id = "";
    public int points;
    public string title = "";
    public string description = "";
    public Sprite? icon;
    public string url = "";
}
