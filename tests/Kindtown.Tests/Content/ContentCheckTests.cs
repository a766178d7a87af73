namespace Kindtown.Tests.Content;

/// <summary>
/// Broken copies of each content file: the check refuses each with one message that names the file, the item and
/// what is wrong, before any scene is built; the shipped content passes every check.
/// </summary>
public class ContentCheckTests
{
    /// <summary>A copy of the shipped content folder with one text of one file replaced.</summary>
    private sealed class BrokenContent : IDisposable
    {
        public BrokenContent(string file, string find, string replace)
        {
            Folder = Path.Combine(Path.GetTempPath(), "kindtown-content-" + Guid.NewGuid().ToString("N"));
            foreach (var f in Directory.GetFiles(GameScenes.ContentFolder, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Folder, Path.GetRelativePath(GameScenes.ContentFolder, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var path = Path.Combine(Folder, file);
            var text = File.ReadAllText(path);
            Assert.True(text.Contains(find), $"{file} holds no '{find}' to break");
            File.WriteAllText(path, text.Replace(find, replace));
        }

        public string Folder { get; }

        public void Dispose()
        {
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    public static TheoryData<string, string, string, string> Breaks => new()
    {
        // quests.yaml
        { "quests.yaml", "dependsOn: [\"002\"]", "dependsOn: [\"0x2\"]", "quests '003': 'dependsOn' names '0x2', which is not a quest" },
        { "quests.yaml", "pin: school", "pin: scool", "quests '303': 'pin' 'scool' is not a building of map.yaml" },
        { "quests.yaml", "\"103\", \"104\"]", "\"103\", \"199\"]", "quests '303': 'activities' names '199', which is not an activity" },
        { "quests.yaml", "- id: \"004\"", "- id: \"04\"", "'id' '04' should be exactly three characters" },
        { "quests.yaml", "- id: \"005\"", "- id: \"004\"", "the id '004' is used twice" },
        { "quests.yaml", "nudgeQuestBook: true", "nudgeQuestbook: true", "quests[0] '001': 'nudgeQuestbook' is not a key it can have" },
        { "quests.yaml", "parent: \"303\"", "parent: \"333\"", "quests '303': 'parent' names '333', which is not a quest" },
        { "quests.yaml", "correct: true }", "correct: false }", "quests[0] '001' pages[4]: a question needs a right answer" },
        { "quests.yaml", "icon: pictures/quests/home.svg", "icon: pictures/quests/hom.svg", "quests '003': the picture 'pictures/quests/hom.svg' is not in assets/art" },
        { "quests.yaml", "  - { lot: 4, neighbour: house4, id: \"540\" }\n", "", "neighbourVisits: lot 4's neighbour 'house4' needs exactly one visit" },
        { "quests.yaml", "  - { id: \"908\"", "  - { idx: \"908\"", "'idx' is not a key it can have" },
        { "quests.yaml", "dependsOn: [\"002\"]", "dependsOn: [\"002\"]\n    scene: nowhere", "quests '003': 'scene' 'nowhere' is not a quest scene" },
        { "quests.yaml", "dependsOn: [\"002\"]", "dependsOn: [\"002\"]\n    miniGame: nowhere", "quests '003': 'miniGame' 'nowhere' is not a mini-game" },
        { "quests.yaml", "dependsOn: [\"002\"]", "dependsOn: [\"002\"]\n    followUp: \"004\"", "'followUp' is the quest a scene hands on to; this quest plays no scene" },
        { "quests.yaml", "dependsOn: [\"003\"]\n    pin: home", "dependsOn: [\"303\"]\n    pin: home", "quests '004': 'dependsOn' names '303', a quest of a later level (3)" },
        { "quests.yaml", "    followUp: \"302\"\n", "", "quests '301': 'scene' 'helpStudent' hands on to a follow-up quest: give it a 'followUp'" },
        { "quests.yaml", "level: 2\n    title: \"Bring dinner to Mrs. Mac\"", "level: 1\n    title: \"Bring dinner to Mrs. Mac\"", "quests '203': 'scene' 'deliverFood' plays at the player's home" },
        { "quests.yaml", "pin: { figure: mrsMac }", "pin: { figure: matt }", "quests '203': 'pin' names the figure 'matt', who does not stand on the map" },
        // scenes/*.yaml: the staging of the quest scenes
        { "scenes/deliverFood.yaml", "  - { avatar: [-972, -960], mrsMac: [-1036, -948], camera: [-1000, -815] }\n", "", "'lots' should hold 5 entries, one for a home on each lot of map.yaml, found 2" },
        { "scenes/deliverFood.yaml", "{ who: mrsMac, text: \"Thank you, dear.", "{ who: mrMac, text: \"Thank you, dear.", "speech[3]: 'who' 'mrMac' is not in the scene" },
        { "scenes/deliverFood.yaml", "then: giveDinner", "then: giveDiner", "speech[2]: 'then' 'giveDiner' is not an action of this scene" },
        { "scenes/deliverFood.yaml", "You're welcome! Enjoy your dinner.", "You're welcome! Enjoy your dinner. It is the best dinner in the whole town, with peas and carrots and a big pudding after.", "speech[4]: 'text' is 122 characters; a bubble holds 110 at most" },
        { "scenes/helpStudent.yaml", "then: breakPencil }", "then: [breakPencil, removeFrown] }", "speech[1]: 'then' names more than one action; this scene acts on one a line" },
        { "scenes/helpStudent.yaml", "seconds: 2.8, then: breakPencil", "seconds: -2.8, then: breakPencil", "speech[1]: 'seconds' should be more than 0" },
        { "scenes/final.yaml", "then: givePencil }", "then: villainEnter }", "speech[1]: 'then' 'villainEnter' follows an earlier line already" },
        { "scenes/kindAtmosphere.yaml", "camera: { size: 270, speed: 160 }", "camera: { size: 270, speed: 0 }", "camera: 'speed' should be more than 0" },
        { "scenes/kindAtmosphere.yaml", "villainExitDelay: 1.5", "villainExitDelai: 1.5", "'villainExitDelai' is not a key it can have" },
        { "scenes/mattNeedsHelp.yaml", ", buddyEnd: [-1376, -970] }", " }", "lots[0]: 'buddyEnd' is missing" },
        { "scenes/safetyOutside.yaml", "avatarStart: [-1422, -945],", "avatarStart: [-1422, -945], avatarEnd: [0, 0],", "lots[0]: 'avatarEnd' is not a key it can have" },
        // neighbours.yaml
        { "neighbours.yaml", "  house4:", "  house9:", "neighbours 'house9': is not a building of map.yaml" },
        { "neighbours.yaml", "name: \"Jo\"", "nmae: \"Jo\"", "neighbours 'house4': 'nmae' is not a key it can have" },
        // activities.yaml
        { "activities.yaml", "id: \"112\"", "id: \"111\"", "the id '111' is used twice" },
        { "activities.yaml", "icon: pictures/irl/110.svg, url: \"\"", "icon: pictures/irl/110.svg, url: \"javascript:alert(1)\"", "'url' 'javascript:alert(1)' should be an http or https address" },
        { "activities.yaml", "  - { title: \"Hero of Kindtown!\", picture: pictures/rewards/reward3.svg }\n", "", "'rewards' should hold 3 rewards, found 2" },
        // questionnaire.yaml
        { "questionnaire.yaml", "  - { picture: pictures/questions/q6.svg, text: \"I am awesome just the way I am.\" }\n", "", "'questions' should hold 6 questions, found 5" },
        { "questionnaire.yaml", "intro:", "intor:", "'intor' is not a key it can have" },
        // title.yaml
        { "title.yaml", "url: \"https://www.unicef.org/parenting\"", "url: \"file:///etc/passwd\"", "about links[2]: 'url' 'file:///etc/passwd' should be an http or https address" },
        { "title.yaml", "question: \"What is {0} × {1}?\"", "question: \"What is {0}?\"", "gate: 'question' should show both numbers" },
        { "title.yaml", "  - [880, 268]\n", "", "'panels' should hold the corners of 8 panels, found 7" },
        { "title.yaml", "  newGame:", "  newgame:", "menu: 'newgame' is not a key it can have" },
        // neighborhood.yaml
        { "neighborhood.yaml", "homeColours: [\"#ffe9c7\", \"#dff3ee\", \"#fff6b8\"]", "homeColours: [\"#ffe9c7\"]", "homeColours: should give a colour for each of the 3 home types" },
        { "neighborhood.yaml", "  - { name: cat, picture: characters/family/cat.svg }", "  - { name: cat, picture: characters/family/cat.svg }\n  - { name: fish, picture: characters/family/cat.svg }", "'family' should hold 1 to 10 members" },
        { "neighborhood.yaml", "  - { figure: brayGirl, at: [1176, 420] }", "  - { figure: brayGirl, at: [9000, 0] }", "people 'brayGirl': stands off the map" },
        { "neighborhood.yaml", "  - { figure: brayGirl, at: [1176, 420] }", "  - { figure: brayGirl, at: [1176, 420] }\n  - { figure: grumpy, at: [0, 0] }", "people 'grumpy': is not a story figure" },
        { "neighborhood.yaml", "  - { figure: brayGirl, at: [1176, 420] }", "  - { figure: brayGirl, at: [1176, 420] }\n  - { figure: brayGirl, at: [0, 0] }", "people 'brayGirl': stands on the map twice" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_content_file_is_refused_with_one_message_naming_the_file_the_item_and_the_fault(string file, string find, string replace, string expected)
    {
        using var content = new BrokenContent(file, find, replace);
        var e = Assert.Throws<ContentFileException>(() => GameContent.Load(content.Folder, GameScenes.AssetsFolder));
        var line = e.Message;
        Assert.DoesNotContain('\n', line);
        Assert.True(line.StartsWith(Path.Combine(content.Folder, file)), line);
        Assert.True(line.Contains(expected), line);
    }

    [Fact]
    public void The_shipped_content_passes_every_check()
    {
        var content = GameContent.Load(GameScenes.ContentFolder, GameScenes.AssetsFolder);
        Assert.Equal(QuestBook.Levels, content.Quests.LevelComplete.Count);
        Assert.All(content.Quests.Quests, q => Assert.Equal(3, q.Id.Length));
    }

    [Fact]
    public void The_game_stops_at_start_with_one_line_and_status_5_on_broken_content()
    {
        using var content = new BrokenContent("quests.yaml", "pin: school", "pin: scool");
        var err = new StringWriter();
        int? code = StartupCheck.Run(content.Folder, GameScenes.AssetsFolder, err);
        Assert.Equal(Kindtown.Desktop.DesktopHost.ExitContent, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Kindtown cannot start: ", line);
        Assert.Contains("quests.yaml: quests '303': 'pin' 'scool'", line);
        Assert.Null(StartupCheck.Run(GameScenes.ContentFolder, GameScenes.AssetsFolder, err));
    }
}
