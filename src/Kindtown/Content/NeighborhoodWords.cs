namespace Kindtown;

/// <summary>The words of the neighbourhood's buttons and dialogs, and the family members and home types a child
/// chooses from (content/neighborhood.yaml).</summary>
/// <param name="CantSave">The grown-ups' notice when the saved game cannot be written.</param>
/// <param name="Family">The family members of the family dialog, in the order of the digits a save holds: a
/// member's place in this list is what "familyArray" stores, so the list only ever grows at its end.</param>
/// <param name="HomeColours">The card colour of each home type in the home-type dialog, in the map's home order.</param>
/// <param name="People">The story people who stand on the map between quests (a pin can float over one).</param>
public sealed record NeighborhoodWords(NeighborhoodWords.QuestBookWords QuestBook, string PlaceHome, string HomeChoice, string FamilyChoice,
    string HeroChoice, NeighborhoodWords.RealLifeWords RealLife, string SuperPoints, string CantSave,
    IReadOnlyList<NeighborhoodWords.FamilyMember> Family, IReadOnlyList<string> HomeColours, IReadOnlyList<NeighborhoodWords.PersonOnMap> People,
    NeighborhoodWords.CelebrationWords Celebration)
{
    /// <summary>A family member is stored as one digit: ten at most.</summary>
    public const int MaxFamilyMembers = 10;

    /// <param name="Finished">The quest book's heading once every level is done, over the adventures to play again.</param>
    public sealed record QuestBookWords(string Current, string Past, string Finished);

    /// <summary>The celebration at the end of the game: its big words, and the neighbours' thanks read after them.</summary>
    public sealed record CelebrationWords(string Title, string Thanks);

    public sealed record RealLifeWords(string Title, string ForGrownUps);

    public sealed record FamilyMember(string Name, string Picture);

    /// <summary>A story figure standing on the map at a point (world units).</summary>
    public sealed record PersonOnMap(string Figure, System.Numerics.Vector2 At);

    internal static NeighborhoodWords Read(ContentNode root)
    {
        root.Only("questBook", "placeHome", "homeChoice", "familyChoice", "heroChoice", "realLife", "superPoints", "cantSave", "family",
            "homeColours", "people", "celebration");
        var book = root.Child("questBook").Only("current", "past", "finished");
        var party = root.Child("celebration").Only("title", "thanks");
        var irl = root.Child("realLife").Only("title", "forGrownUps");
        var family = root.Items("family").Select(f =>
        {
            f.Only("name", "picture");
            return new FamilyMember(f.Text("name"), f.Text("picture"));
        }).ToList();
        if (family.Count is 0 or > MaxFamilyMembers)
            throw root.Error($"'family' should hold 1 to {MaxFamilyMembers} members (each is saved as one digit), found {family.Count}");
        return new NeighborhoodWords(new QuestBookWords(book.Text("current"), book.Text("past"), book.Text("finished")), root.Text("placeHome"), root.Text("homeChoice"),
            root.Text("familyChoice"), root.Text("heroChoice"), new RealLifeWords(irl.Text("title"), irl.Text("forGrownUps")),
            root.Text("superPoints"), root.Text("cantSave"), family.AsReadOnly(), root.Texts("homeColours"),
            root.Items("people").Select(p => new PersonOnMap(p.Only("figure", "at").Text("figure"), p.Point("at"))).ToList().AsReadOnly(),
            new CelebrationWords(party.Text("title"), party.Text("thanks")));
    }
}
