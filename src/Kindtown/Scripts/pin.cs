namespace Kindtown;

/// <summary>A pin on the map: a plain tap opens its quest's dialog.</summary>
public class pin : passDragEvent
{
    public quest? associatedQuest;

    public override void tapped()
    {
        base.tapped();
        if (associatedQuest != null) gameController?.goPinQuest(associatedQuest);
    }
}
