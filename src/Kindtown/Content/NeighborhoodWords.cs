namespace Kindtown;

/// <summary>The words of the neighbourhood's buttons and dialogs (content/neighborhood.yaml).</summary>
public sealed class NeighborhoodWords
{
    public QuestBookWords QuestBook { get; set; } = new();
    public string PlaceHome { get; set; } = "";
    public string HomeChoice { get; set; } = "";
    public string FamilyChoice { get; set; } = "";
    public string HeroChoice { get; set; } = "";
    public RealLifeWords RealLife { get; set; } = new();
    public string SuperPoints { get; set; } = "";
    /// <summary>The grown-ups' notice when the saved game cannot be written.</summary>
    public string CantSave { get; set; } = "";

    public sealed class QuestBookWords
    {
        public string Current { get; set; } = "";
        public string Past { get; set; } = "";
    }

    public sealed class RealLifeWords
    {
        public string Title { get; set; } = "";
        public string ForGrownUps { get; set; } = "";
    }
}
