using Kindtown.Engine;

namespace Kindtown;

/// <summary>
/// A fader of something the map shows as the saved game left it (the graffiti on the wall, the mural). A fader
/// only moves once it has started, and the controller restores the saved wall in its own start; this one starts
/// before the controller (after the walkable grid), so that the controller's jump to the saved state lands.
/// </summary>
[StartOrder(-50)]
public class savedChangeLerper : spriteAndTextLerper
{
}
