namespace Kindtown;

/// <summary>
/// A content record that carries words a child hears. The game reads every such text aloud from a clip of
/// assets/narration/, and the clip tool renders a clip for each text a record lists here, so a record lists
/// <em>every</em> text it shows a child, exactly as shown (with the girl's versions), and none meant for
/// grown-ups. Page records list theirs through <see cref="PageRecord.Spoken"/>; the staging record of every quest
/// scene and mini-game implements this interface (a mini-game's dialogs are a <see cref="MiniGameDialogs"/>,
/// which lists its pages).
/// </summary>
public interface ISpoken
{
    IEnumerable<string> Spoken { get; }
}

/// <summary>A staging whose speech bubbles stay open for an authored time (a quest scene's <c>speechDelays</c>): each
/// bubble's words with its seconds. The seconds must outlast the bubble's clip by half a second, or the bubble
/// closes while it is still being read; a test holds every staging to that.</summary>
public interface ITimedSpeech : ISpoken
{
    IEnumerable<(string Words, float Seconds)> Bubbles { get; }
}

/// <summary>A text the game reads aloud and where content gives it ("quests.yaml", "quests '001' pages[2]").</summary>
public sealed record SpokenText(string Text, string File, string Item);

/// <summary>Every text of the content that the game reads aloud.</summary>
public static class SpokenTexts
{
    /// <summary>How far past its clip a bubble must stay open, in seconds.</summary>
    public const float BubbleMargin = 0.5f;

    /// <summary>Every spoken text of the content, in content order (a text that occurs twice is listed twice). Never
    /// the grown-ups' words: the parental gate, the about page, the "for grown-ups" links and button, the notice that
    /// the game cannot save, and the settings that only a grown-up changes.</summary>
    public static IReadOnlyList<SpokenText> All(GameContent content)
    {
        var list = new List<SpokenText>();
        void Add(string file, string item, IEnumerable<string> texts)
        {
            foreach (var t in texts)
                if (!string.IsNullOrWhiteSpace(t)) list.Add(new SpokenText(t, file, item));
        }

        foreach (var q in content.Quests.Quests)
        {
            Add("quests.yaml", $"quests '{q.Id}'", [q.Title, q.Description]);
            for (int i = 0; i < q.Pages.Count; i++) Add("quests.yaml", $"quests '{q.Id}' pages[{i}]", q.Pages[i].Spoken);
        }
        foreach (var l in content.Quests.LevelComplete) Add("quests.yaml", $"levelComplete '{l.Id}'", [l.Text]);
        foreach (var (building, n) in content.Neighbours.Neighbours) Add("neighbours.yaml", $"neighbours '{building}'", [n.Text]);
        foreach (var a in content.Activities.Activities) Add("activities.yaml", $"activities '{a.Id}'", [a.Title, a.Description]);
        foreach (var r in content.Activities.Rewards) Add("activities.yaml", "rewards", [r.Title]);
        var book = content.Questionnaire;
        Add("questionnaire.yaml", "intro", [book.Intro]);
        for (int i = 0; i < book.Questions.Count; i++) Add("questionnaire.yaml", $"questions[{i}]", [book.Questions[i].Text]);
        Add("questionnaire.yaml", "faceWords", book.FaceWords);
        var title = content.Title;
        Add("title.yaml", "credits", [title.Credits]);
        Add("title.yaml", "menu", [title.Menu.NewGame, title.Menu.Continue, title.Menu.Settings]);
        Add("title.yaml", "heroChoice", [title.HeroChoice.Question, title.HeroChoice.Boy, title.HeroChoice.Girl]);
        Add("title.yaml", "settings", [title.Settings.Volume, title.Settings.Music, title.Settings.ReadToMe]);
        var words = content.Neighborhood;
        Add("neighborhood.yaml", "questBook", [words.QuestBook.Current, words.QuestBook.Past, words.QuestBook.Finished]);
        Add("neighborhood.yaml", "celebration", [words.Celebration.Title, words.Celebration.Thanks]);
        Add("neighborhood.yaml", "words", [words.PlaceHome, words.HomeChoice, words.FamilyChoice, words.HeroChoice, words.RealLife.Title]);
        foreach (var (name, staging) in Stagings(content))
            if (staging is ISpoken spoken) Add($"scenes/{name}.yaml", "staging", spoken.Spoken);
        return list;
    }

    /// <summary>The staging record of every quest scene and mini-game, by scene name.</summary>
    public static IEnumerable<(string Name, object Staging)> Stagings(GameContent content)
    {
        foreach (var s in QuestScenes.All) yield return (s.Name, s.Read(content.Staging(s.Name)));
        foreach (var s in GameScenes.All)
            if (s.Staging != null) yield return (s.Name, s.Staging(content.Staging(s.Name)));
    }

    /// <summary>What a clip folder lacks and holds beyond the content: the spoken texts without a clip, and the clips
    /// (16 hexadecimal digits and .ogg) that no spoken text has.</summary>
    public sealed record ClipCheck(int Texts, IReadOnlyList<SpokenText> Missing, IReadOnlyList<string> Stale)
    {
        public bool Ok => Missing.Count == 0 && Stale.Count == 0;

        /// <summary>One line that says what is wrong and what to do.</summary>
        public string Summary => Ok
            ? $"narration: all {Texts} spoken texts have their clip"
            : $"narration: {Missing.Count} spoken text(s) without a clip{(Missing.Count > 0 ? $" (first: {Missing[0].File} {Missing[0].Item} \"{Missing[0].Text}\")" : "")}" +
              $" and {Stale.Count} clip(s) no text has{(Stale.Count > 0 ? $" (first: {Stale[0]})" : "")}; run tools/Kindtown.Narration --render and commit assets/narration";
    }

    public static ClipCheck Check(GameContent content, string folder)
    {
        var texts = All(content);
        var wanted = new Dictionary<string, SpokenText>(StringComparer.Ordinal);
        foreach (var t in texts) wanted.TryAdd(content.Voice.ClipName(t.Text), t);
        var present = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.ogg").Select(Path.GetFileName).OfType<string>().ToHashSet(StringComparer.Ordinal)
            : new HashSet<string>(StringComparer.Ordinal);
        var missing = wanted.Where(kv => !present.Contains(kv.Key)).Select(kv => kv.Value).ToList();
        var stale = present.Where(p => !wanted.ContainsKey(p)).Order(StringComparer.Ordinal).ToList();
        return new ClipCheck(wanted.Count, missing, stale);
    }

    /// <summary>The bubbles whose time is shorter than their clip and <see cref="BubbleMargin"/>: the scene, the words,
    /// the seconds and the clip's length (a bubble without a clip counts as too short).</summary>
    public static IEnumerable<(string Scene, string Words, float Seconds, double ClipSeconds)> ShortBubbles(
        IEnumerable<(string Name, object Staging)> stagings, Func<string, double?> clipSeconds)
    {
        foreach (var (name, staging) in stagings)
        {
            if (staging is not ITimedSpeech timed) continue;
            foreach (var (words, seconds) in timed.Bubbles)
            {
                var length = clipSeconds(words);
                if (length == null || seconds < length.Value + BubbleMargin) yield return (name, words, seconds, length ?? double.NaN);
            }
        }
    }
}
