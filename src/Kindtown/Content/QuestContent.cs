namespace Kindtown;

/// <summary>The quests, as written in content/quests.yaml.</summary>
public sealed class QuestBook
{
    public List<QuestRecord> Quests { get; set; } = new();
    /// <summary>The closing dialog of each level, levels 1 to 8 in order.</summary>
    public List<LevelCompleteRecord> LevelComplete { get; set; } = new();
}

/// <summary>One quest as authored: identity, quest-book texts, its dialog and pages, what it needs and launches.</summary>
public sealed class QuestRecord
{
    public string Id { get; set; } = "";
    /// <summary>The level whose list holds the quest; 0 for a quest outside the levels.</summary>
    public int Level { get; set; }
    public string Title { get; set; } = "";
    public string Description { get; set; } = "";
    public string Icon { get; set; } = "";
    /// <summary>story | heroChoice | homeType | family.</summary>
    public string Dialog { get; set; } = "story";
    /// <summary>A building id of the map, "lots", "home", or empty for no pin.</summary>
    public string Pin { get; set; } = "";
    public List<string> DependsOn { get; set; } = new();
    public bool SelfComplete { get; set; }
    public bool Questionnaire { get; set; }
    public bool NeighbourQuests { get; set; }
    public List<string> Activities { get; set; } = new();
    public bool Cancel { get; set; } = true;
    /// <summary>Confirming its dialog sets the quest-book button bouncing, to show where to look next.</summary>
    public bool NudgeQuestBook { get; set; }
    public List<PageRecord> Pages { get; set; } = new();
}

/// <summary>A page of the storybook dialog: a picture and words, or picture answers to a question.</summary>
public sealed class PageRecord
{
    public string Picture { get; set; } = "";
    public string PictureGirl { get; set; } = "";
    public string Text { get; set; } = "";
    public string TextGirl { get; set; } = "";
    public string Question { get; set; } = "";
    public List<AnswerRecord> Answers { get; set; } = new();

    public bool HasGirlVariant => PictureGirl != "" || TextGirl != "";
}

public sealed class AnswerRecord
{
    public string Picture { get; set; } = "";
    public string Words { get; set; } = "";
    public bool Correct { get; set; }
}

public sealed class LevelCompleteRecord
{
    public string Id { get; set; } = "";
    public string Picture { get; set; } = "";
    public string PictureGirl { get; set; } = "";
    public string Text { get; set; } = "";
}

/// <summary>The neighbours of content/neighbours.yaml, by the id of the building they live in.</summary>
public sealed class NeighbourBook
{
    public Dictionary<string, NeighbourRecord> Neighbours { get; set; } = new();
}

public sealed class NeighbourRecord
{
    public string Name { get; set; } = "";
    public string Picture { get; set; } = "";
    public string Text { get; set; } = "";
}

/// <summary>The real-life activities and rewards of content/activities.yaml.</summary>
public sealed class ActivityBook
{
    public List<ActivityRecord> Activities { get; set; } = new();
    public List<RewardRecord> Rewards { get; set; } = new();
}

public sealed class ActivityRecord
{
    public string Id { get; set; } = "";
    public int Points { get; set; }
    public string Title { get; set; } = "";
    public string Description { get; set; } = "";
    public string Icon { get; set; } = "";
    public string Url { get; set; } = "";
}

public sealed class RewardRecord
{
    public string Title { get; set; } = "";
    public string Picture { get; set; } = "";
}

/// <summary>The questionnaire of content/questionnaire.yaml.</summary>
public sealed class QuestionnaireBook
{
    public List<QuestionRecord> Questions { get; set; } = new();
    public List<string> Faces { get; set; } = new();
    public string Intro { get; set; } = "";
}

public sealed class QuestionRecord
{
    public string Picture { get; set; } = "";
    public string Text { get; set; } = "";
}
