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
        // quests.yaml: the pages of the choices
        { "quests.yaml", "          - { picture: map/wall/mural-space.svg, title: \"Off to space\" }\n          - { picture: map/wall/mural-flowers.svg, title: \"Flowers and bees\" }\n",
            "", "'603' pages[1]: 'murals' should hold 3 to 4 murals, found 2" },
        { "quests.yaml", "picture: pictures/garden/carrot.svg, row:", "picture: pictures/garden/carot.svg, row:", "quests '701': the picture 'pictures/garden/carot.svg' is not in assets/art" },
        { "quests.yaml", "{ name: \"Peas\", picture:", "{ name: \"Peas\", colour: green, picture:", "'701' pages[1] vegetables[5]: 'colour' is not a key it can have" },
        { "quests.yaml", "radish.svg, row: map/garden/radish-row.svg }\n", "radish.svg, row: map/garden/radish-row.svg }\n      - picture: pictures/quests/garden.svg\n        text: \"And now?\"\n",
            "'701': the vegetable choice should be the last page (it is page 2 of 3)" },
        { "quests.yaml", "group: companion", "group: friend", "'group' 'friend' should be one of character, companion, activity, destination" },
        { "quests.yaml", "group: activity", "group: companion", "'702': page 4 should be the story maker's activity choice" },
        { "quests.yaml", "      - kind: storyStart\n", "      - kind: story\n", "'702': the story maker's pages need its first page ('kind: storyStart')" },
        { "quests.yaml", "set off for <dest>.", "set off for <place>.", "'template' has '<place>', which is not one of <char>, <comp>, <act>, <dest>" },
        { "quests.yaml", "        template: \"At <dest> they met Grumble", "        template: \"At <dest> they met Grumble\"\n      - kind: storyPage\n        template: \"One more", "the story maker has 9 pages" },
        { "quests.yaml", "sound: music1,", "sound: ../music1,", "'sound' '../music1' should be the name of a sound of assets/sound" },
        { "quests.yaml", "      - kind: muralChoice\n", "      - kind: muralChoise\n", "'kind' 'muralChoise' is not a kind of page" },
        { "quests.yaml", "      - picture: pictures/quests/mural.svg\n        text: \"Wow!",
            "      - kind: muralChoice\n        question: \"Again?\"\n        murals: [{ picture: map/wall/mural-sea.svg, title: a }, { picture: map/wall/mural-sea.svg, title: b }, { picture: map/wall/mural-sea.svg, title: c }]\n      - picture: pictures/quests/mural.svg\n        text: \"Wow!",
            "quests '604': only one quest can hold the mural choice ('kind: muralChoice') (quest '603' has it)" },
        { "quests.yaml", "      # The murals in this order for good: a saved game holds the place of the mural it painted.\n      - kind: muralChoice\n        question: \"Which picture shall we paint?\"\n        murals:\n          - { picture: map/wall/mural-rainbow.svg, title: \"Rainbow hills\" }\n          - { picture: map/wall/mural-sea.svg, title: \"Under the sea\" }\n          - { picture: map/wall/mural-space.svg, title: \"Off to space\" }\n          - { picture: map/wall/mural-flowers.svg, title: \"Flowers and bees\" }\n", "", "quests '603': its scene 'paintAMural' needs a quest with the mural choice" },
        // scenes/*.yaml: the staging of the scenes of the wall and the garden
        { "scenes/whatAMenace.yaml", "map/wall/graffiti-zigzag.svg", "map/wall/grafiti-zigzag.svg", "graffiti pieces: the picture 'map/wall/grafiti-zigzag.svg' is not in assets/art" },
        { "scenes/whatAMenace.yaml", "size: 280, speed: 700", "size: 280, speed: 0", "camera: 'speed' should be more than 0" },
        { "scenes/paintAMural.yaml", "fadeSeconds: 2.8", "fadeSeconds: 0", "mural: 'fadeSeconds' should be some seconds, more than 0" },
        { "scenes/waterTheGarden.yaml", "startStage: 0", "startStage: 5", "'startStage' should be the stage the scene grows the garden from, -1 (nothing planted) to 3, not 5" },
        { "scenes/weedTheGarden.yaml", "rowDelay: 0.7", "rowDelay: 0.7\nplot: { picture: map/garden/plot.svg }", "'plot' is not a key it can have" },
        { "scenes/plantAGarden.yaml", "map/garden/seedlings-large.svg]", "map/garden/seedlings-big.svg]", "plot: the picture 'map/garden/seedlings-big.svg' is not in assets/art" },
        { "scenes/plantAGarden.yaml", "rows: [[0, 40], [0, -4], [0, -48]]", "rows: [[0, 40], [0, -4]]", "'rows' should be the feet of the garden's 3 rows" },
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
        { "neighborhood.yaml", "people: []", "people: [{ figure: nobody, at: [9000, 0] }]", "people 'nobody': stands off the map" },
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
