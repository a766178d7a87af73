/*
 * Runs the game's content loading against damaged copies of its own files and checks the message
 * that comes back. A row of Breaks names a file, a text in it, the text to put there and a part of
 * the expected message; BrokenContent makes the copy with that one change, and GameContent.Load
 * must throw on it. The remaining tests load the shipped content, which has to pass, and run
 * StartupCheck, which turns a content fault into an exit code and a line of text. The rows quote
 * the shipped files literally, so editing those files can call for editing rows here.
 */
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
        /// <summary>
        /// Copies the whole content folder first and then changes one file in the copy, so the
        /// shipped files stay untouched and the files that refer to each other are all present. The
        /// file is given relative to the content folder, with its subfolder where it has one, as in
        /// scenes/makeDinner.yaml.
        /// </summary>
        public BrokenContent(string file, string find, string replace)
        {
            // A new Guid gives each copy its own folder, so cases neither meet each other's files
            // nor the remains of an earlier run.
            Folder = Path.Combine(Path.GetTempPath(), "kindtown-content-" + Guid.NewGuid().ToString("N"));
            // Lists files at every depth, because the scene files lie in a subfolder. Only files
            // are listed, so an empty folder would not be copied.
            foreach (var f in Directory.GetFiles(GameScenes.ContentFolder, "*", SearchOption.AllDirectories))
            {
                // Keeps the place of the file below the root: scenes/final.yaml of the content
                // folder becomes scenes/final.yaml of the copy, where the loader looks for it.
                var to = Path.Combine(Folder, Path.GetRelativePath(GameScenes.ContentFolder, f));
                // File.Copy does not create folders. This call makes the missing ones and does
                // nothing when the folder is already there, so it can run for each file.
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var path = Path.Combine(Folder, file);
            // Line ends come back as they are in the file. Rows that search across lines use a
            // bare \n, so they match only while the content files are saved with that line end.
            var text = File.ReadAllText(path);
            // Stops a row whose text is no longer in the file. Without this the copy would equal
            // the shipped content, and the test would fail later by saying only that nothing was
            // thrown, not that the row is out of date.
            Assert.True(text.Contains(find), $"{file} holds no '{find}' to break");
            // Replace changes every occurrence, not just the first. The row that removes one line
            // from the lots of scenes/deliverFood.yaml shows it: five entries are required, the
            // same line stands there three times, and the message says 5 - 3 = 2 were found. A
            // find text must be long enough to hit only what the row means to break; compare the
            // row for potato, which includes the key, with one that would search for the bare
            // word.
            File.WriteAllText(path, text.Replace(find, replace));
        }

        /// <summary>
        /// The root of the copy. Tests pass it to the loader in place of the shipped folder, and
        /// compare the start of the message with it.
        /// </summary>
        public string Folder { get; }

        /// <summary>
        /// Removes the copy with everything in it when the test's using block ends, also after a
        /// failed assertion. An IOException, such as from a file still held open, is swallowed,
        /// since a leftover temporary folder should not decide the result of a test.
        /// </summary>
        public void Dispose()
        {
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    /// <summary>One answer line of the safety quiz as quests.yaml writes it.</summary>
    private static string Answer(string words, bool correct) =>
        $"          - {{ picture: pictures/safety/{words}.svg, words: \"{words}\", correct: {(correct ? "true" : "false")} }}";

    /// <summary>
    /// Joins answer lines with \n and puts none after the last, so a row that removes whole lines
    /// has to add the final one itself. The result must equal the file character for character, so
    /// the answers have to be named in the file's order and with their present right or wrong.
    /// Answers(("knife", true), ("book", false)) gives two lines, the first ending in "correct:
    /// true }" and the second in "correct: false }".
    /// </summary>
    private static string Answers(params (string words, bool correct)[] answers) => string.Join("\n", answers.Select(a => Answer(a.words, a.correct)));

    /// <summary>
    /// One row per fault: file, text to find, replacement, and the part of the message to expect.
    /// The numbers in the messages follow from the shipped content. The safety quiz has 8 answers:
    /// taking out three leaves 5, and writing the teddy line three times instead of once gives 10.
    /// Turning six answers wrong leaves 1 right one, which is an answer these rows do not name. A
    /// replacement should be valid in all other respects, as another fault could be reported first;
    /// the second mural choice, for example, brings three murals so that only its being the second
    /// is wrong.
    /// </summary>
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
        { "quests.yaml", "        tryAgain: \"Not on a door!", "        tryagain: \"Not on a door!", "'605' pages[2]: 'tryagain' is not a key it can have" },
        { "quests.yaml", "icon: pictures/quests/home.svg", "icon: pictures/quests/hom.svg", "quests '003': the picture 'pictures/quests/hom.svg' is not in assets/art" },
        { "quests.yaml", "  - { lot: 4, neighbour: house4, id: \"540\" }\n", "", "neighbourVisits: lot 4's neighbour 'house4' needs exactly one visit" },
        { "quests.yaml", "  - { id: \"908\"", "  - { idx: \"908\"", "'idx' is not a key it can have" },
        { "quests.yaml", "dependsOn: [\"002\"]", "dependsOn: [\"002\"]\n    scene: nowhere", "quests '003': 'scene' 'nowhere' is not a quest scene" },
        { "quests.yaml", "dependsOn: [\"002\"]", "dependsOn: [\"002\"]\n    miniGame: nowhere", "quests '003': 'miniGame' 'nowhere' is not a mini-game" },
        { "quests.yaml", "dependsOn: [\"002\"]", "dependsOn: [\"002\"]\n    followUp: \"004\"", "'followUp' is the quest a scene hands on to; this quest plays no scene" },
        { "quests.yaml", "dependsOn: [\"003\"]\n    pin: home", "dependsOn: [\"303\"]\n    pin: home", "quests '004': 'dependsOn' names '303', a quest of a later level (3)" },
        // quests.yaml: the safety quiz
        { "quests.yaml", Answer("medicine", true) + "\n" + Answer("ball", false) + "\n" + Answer("socket", true) + "\n", "",
          "quests[6] '201' pages[2]: a safety quiz shows 6 to 8 answers, found 5" },
        { "quests.yaml", Answers(("knife", true), ("book", false), ("crayons", false), ("medicine", true), ("ball", false), ("socket", true)),
          Answers(("knife", false), ("book", false), ("crayons", false), ("medicine", false), ("ball", false), ("socket", false)),
          "quests[6] '201' pages[2]: a safety quiz needs at least 2 right answers, found 1" },
        { "quests.yaml", Answers(("teddy", false), ("knife", true), ("book", false), ("crayons", false), ("medicine", true), ("ball", false), ("socket", true)),
          Answers(("teddy", true), ("knife", true), ("book", true), ("crayons", true), ("medicine", true), ("ball", true), ("socket", true)),
          "quests[6] '201' pages[2]: a safety quiz needs a wrong answer too" },
        { "quests.yaml", Answer("teddy", false), Answer("teddy", false) + "\n" + Answer("teddy", false) + "\n" + Answer("teddy", false),
          "quests[6] '201' pages[2]: a safety quiz shows 6 to 8 answers, found 10" },
        { "quests.yaml", "kind: safetyQuiz", "kind: safetyQiuz", "'kind' 'safetyQiuz' is not a kind of page" },
        { "quests.yaml", "pictures/safety/teddy.svg", "pictures/safety/tedy.svg", "quests '201': the picture 'pictures/safety/tedy.svg' is not in assets/art" },
        // scenes/makeDinner.yaml
        { "scenes/makeDinner.yaml", "dial: [-475, -88] }", "dial: [-475, -88], pot: true }", "'burners' should have exactly one with 'pot: true', found 2" },
        { "scenes/makeDinner.yaml", "dial: [-325, -88]", "dial: [-325, -400]", "burners[1]: 'dial' [-325, -400] lies outside what every window shows" },
        { "scenes/makeDinner.yaml", "at: [510, 95]", "at: [610, 95]", "foods[3]: 'at' [610, 95] lies outside what every window shows" },
        { "scenes/makeDinner.yaml", "minigames/makeDinner/tomato-chopped.svg", "minigames/makeDinner/tomato-choped.svg", "foods 'tomato': the picture 'minigames/makeDinner/tomato-choped.svg' is not in assets/art" },
        { "scenes/makeDinner.yaml", "minigames/makeDinner/help-chop.svg", "minigames/makeDinner/help-chp.svg", "instructions: the picture 'minigames/makeDinner/help-chp.svg' is not in assets/art" },
        { "scenes/makeDinner.yaml", "splash: splash }", "splash: splosh }", "sounds splash: the sound 'splosh' is not in assets/sound" },
        { "scenes/makeDinner.yaml", "bubbleMax: 100", "bubbleMax: 0", "'bubbleMax' should be above 0" },
        { "scenes/makeDinner.yaml", "burnerDelta: 0.05", "burnerDelta: 2", "'burnerDelta' should be above 0 and at most 1" },
        { "scenes/makeDinner.yaml", "colour: \"#fde9b8\"", "colour: \"yellowish\"", "background: 'colour' 'yellowish' should be a colour" },
        { "scenes/makeDinner.yaml", "  - pages:\n      - picture: minigames/makeDinner/soup.svg", "  - pagez:\n      - picture: minigames/makeDinner/soup.svg", "completions[2]: 'pagez' is not a key it can have" },
        { "scenes/makeDinner.yaml", "name: potato", "name: carrot", "the food 'carrot' is there twice" },
        { "scenes/makeDinner.yaml", "bubbleDelta:", "bubbleDelt:", "'bubbleDelt' is not a key it can have" },
        // scenes/feelingsVocab.yaml
        { "scenes/feelingsVocab.yaml", "maxMatches: 6", "maxMatches: 7", "'maxMatches' should be 1 to the number of feelings (6), not 7" },
        { "scenes/feelingsVocab.yaml", "wordAt: [375, -150]", "wordAt: [375, -350]", "feelings[2]: 'wordAt' [375, -350] lies outside what every window shows" },
        { "scenes/feelingsVocab.yaml", "minigames/feelingsVocab/ghost.svg", "minigames/feelingsVocab/gost.svg", "feelings 'scared': the picture 'minigames/feelingsVocab/gost.svg' is not in assets/art" },
        { "scenes/feelingsVocab.yaml", "name: sleepy", "name: happy", "the feeling 'happy' is there twice" },
        { "scenes/feelingsVocab.yaml", "match: pop", "match: pip", "sounds match: the sound 'pip' is not in assets/sound" },
        // scenes/soccerTryout.yaml
        { "scenes/soccerTryout.yaml", "maxX: 2 }", "maxX: 3 }", "ball: 'maxX' 3 lets the ball start where a straight kick cannot pass between the posts" },
        { "scenes/soccerTryout.yaml", "maxDegrees: 30", "maxDegrees: 95", "arrow: 'maxDegrees' should be below 90" },
        { "scenes/soccerTryout.yaml", "minScaleY: 0.25, maxScaleY: 0.5", "minScaleY: 0.5, maxScaleY: 0.25", "arrow: 'maxScaleY' should be longer than 'minScaleY'" },
        { "scenes/soccerTryout.yaml", "goodPoints: 2, greatPoints: 4", "goodPoints: 4, greatPoints: 2", "game: 'goodPoints' and 'greatPoints' should be 0 ≤ good ≤ great ≤ kicks" },
        { "scenes/soccerTryout.yaml", "kicks: 5,", "kicks: 0,", "game: 'kicks' should be at least 1" },
        { "scenes/soccerTryout.yaml", "bounce: 0.5, friction", "bounce: 1.5, friction", "ball: 'bounce' should be from 0 to 1, not 1.5" },
        { "scenes/soccerTryout.yaml", "position: [0, 2.2, -7.5]", "position: [0, 2.2, 3]", "camera: 'position' should stand behind the ball" },
        { "scenes/soccerTryout.yaml", "picture: soccer/pull-back.svg", "picture: soccer/pull-bak.svg", "soccerTryout: the picture 'soccer/pull-bak.svg' is not in assets/art" },
        { "scenes/soccerTryout.yaml", "gravity: -9.81", "gravty: -9.81", "'gravty' is not a key it can have" },
        { "scenes/soccerTryout.yaml", "picture: characters/people/skater.svg, at: [9.0, 14.2]", "picture: characters/people/skater.svg, at: [9.0]", "friends[3]: 'at' should be a list of 2 numbers" },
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
        { "quests.yaml", "    followUp: \"302\"\n", "", "quests '301': 'scene' 'helpStudent' hands on to a follow-up quest: give it a 'followUp'" },
        { "quests.yaml", "level: 2\n    title: \"Bring dinner to Mrs. Mac\"\n    description: \"Take a warm dinner to Mrs. Mac.\"\n    icon: pictures/quests/deliver.svg\n    dialog: story\n    parent: \"203\"\n    dependsOn: [\"202\"]",
            "level: 1\n    title: \"Bring dinner to Mrs. Mac\"\n    description: \"Take a warm dinner to Mrs. Mac.\"\n    icon: pictures/quests/deliver.svg\n    dialog: story\n    parent: \"203\"", "quests '203': 'scene' 'deliverFood' plays at the player's home" },
        { "quests.yaml", "pin: { figure: mrsMac }", "pin: { figure: matt }", "quests '203': 'pin' names the figure 'matt', who does not stand on the map" },
        // scenes/*.yaml: the staging of the quest scenes
        { "scenes/deliverFood.yaml", "  - { avatar: [-972, -960], mrsMac: [-1036, -948], camera: [-1000, -815] }\n", "", "'lots' should hold 5 entries, one for a home on each lot of map.yaml, found 2" },
        { "scenes/deliverFood.yaml", "{ who: mrsMac, text: \"Thank you, dear.", "{ who: mrMac, text: \"Thank you, dear.", "speech[3]: 'who' 'mrMac' is not in the scene" },
        { "scenes/deliverFood.yaml", "then: giveDinner", "then: giveDiner", "speech[2]: 'then' 'giveDiner' is not an action of this scene" },
        { "scenes/deliverFood.yaml", "You're welcome! Enjoy your dinner.", "You're welcome! Enjoy your dinner. It is the best dinner in the whole town, with peas and carrots and a big pudding after.", "speech[4]: 'text' is 122 characters; a bubble holds 110 at most" },
        { "scenes/helpStudent.yaml", "then: breakPencil }", "then: [breakPencil, removeFrown] }", "speech[1]: 'then' names more than one action; this scene acts on one a line" },
        { "scenes/helpStudent.yaml", "seconds: 3.2, then: breakPencil", "seconds: -3.2, then: breakPencil", "speech[1]: 'seconds' should be more than 0" },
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
        { "title.yaml", "level: \"Level {0}\"", "level: \"Level\"", "heroes: 'level' should show the level's number, as {0}" },
        { "title.yaml", "  keep: \"Keep\"", "  kep: \"Keep\"", "heroes: 'kep' is not a key it can have" },
        { "title.yaml", "  holdHint:", "  # holdHint:", "heroes: 'holdHint' is missing; it should be a text" },
        { "questionnaire.yaml", "\"Quite a lot\", ", "", "'faceWords' should say what each of the 4 faces means, sad to happy, found 3" },
        // narration.yaml
        { "narration.yaml", "\"k ay1 n d . t aw n\"", "\"k ay1 n dd . t aw n\"", "words 'Kindtown': 'dd' is not a phone of the dictionary" },
        { "narration.yaml", "\"k ay1 n d . t aw n\"", "\"k ay n d . t aw n\"", "words 'Kindtown': marks no stressed syllable" },
        { "narration.yaml", "\"k ay1 n d . t aw n\"", "\"k ay1 n d .  . t aw n\"", "words 'Kindtown': has an empty syllable" },
        { "narration.yaml", "  Kindtown:", "  Kind\"town:", "words 'Kind\"town': should be one word of letters" },
        { "narration.yaml", "voice: cmu_us_slt_arctic_hts", "voice: \"cmu_us_slt_arctic_hts) (system rm\"", "'voice' 'cmu_us_slt_arctic_hts) (system rm' should be the name of a Festival voice" },
        { "narration.yaml", "rate: 0.8", "rate: 0.1", "'rate' should be between 0.5 and 1.5, not 0.1" },
        { "narration.yaml", "rate: 0.8", "rate: 0.8\nspeed: 2", "'speed' is not a key it can have" },
        { "title.yaml", "  readToMe: \"Read to me\"\n", "", "settings: 'readToMe' is missing" },
        // neighborhood.yaml
        { "neighborhood.yaml", "homeColours: [\"#ffe9c7\", \"#dff3ee\", \"#fff6b8\"]", "homeColours: [\"#ffe9c7\"]", "homeColours: should give a colour for each of the 3 home types" },
        { "neighborhood.yaml", "  - { name: cat, picture: characters/family/cat.svg }", "  - { name: cat, picture: characters/family/cat.svg }\n  - { name: fish, picture: characters/family/cat.svg }", "'family' should hold 1 to 10 members" },
        { "neighborhood.yaml", "  - { figure: brayGirl, at: [1176, 420] }", "  - { figure: brayGirl, at: [9000, 0] }", "people 'brayGirl': stands off the map" },
        { "neighborhood.yaml", "  - { figure: brayGirl, at: [1176, 420] }", "  - { figure: brayGirl, at: [1176, 420] }\n  - { figure: grumpy, at: [0, 0] }", "people 'grumpy': is not a story figure" },
        { "neighborhood.yaml", "  - { figure: brayGirl, at: [1176, 420] }", "  - { figure: brayGirl, at: [1176, 420] }\n  - { figure: brayGirl, at: [0, 0] }", "people 'brayGirl': stands on the map twice" },
    };

    /// <summary>
    /// Runs once per row of Breaks. A renamed key is expected to be reported as a key that cannot
    /// be there, not as the absence of the right one, so a row for a missing key has to take the
    /// line out or turn it into a comment, as the holdHint row does. Key names count upper and
    /// lower case: newgame is refused where newGame is meant.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_content_file_is_refused_with_one_message_naming_the_file_the_item_and_the_fault(string file, string find, string replace, string expected)
    {
        // Declared with using, so the copy outlives the load and the checks below and is deleted
        // after them.
        using var content = new BrokenContent(file, find, replace);
        // Throws accepts exactly this type, so an exception straight from the file system or the
        // YAML reader would fail the test. The assets come from the shipped folder, not from a
        // copy: a row about a picture or sound misspells its name in the content and leaves the
        // asset where it is.
        var e = Assert.Throws<ContentFileException>(() => GameContent.Load(content.Folder, GameScenes.AssetsFolder));
        var line = e.Message;
        // Several rows strike more than one place. Turning each "correct: true }" false spoils the
        // safety quiz as well as quest 001, yet the message has to stay on one line.
        Assert.DoesNotContain('\n', line);
        // The message must open with the full path of the damaged file inside the copy. This also
        // shows that the fault was laid to that file and not to another that refers to it.
        Assert.True(line.StartsWith(Path.Combine(content.Folder, file)), line);
        // Looks for the expected text anywhere after the path, so a row may leave out the item and
        // give only the fault, as the one for the id '04' does. The whole message is passed along
        // to be shown when the text is not in it.
        Assert.True(line.Contains(expected), line);
    }

    /// <summary>
    /// The counterpart of the broken copies: with no change made, the same call must return.
    /// Without it, a check that refused everything could still satisfy many of the rows.
    /// </summary>
    [Fact]
    public void The_shipped_content_passes_every_check()
    {
        var content = GameContent.Load(GameScenes.ContentFolder, GameScenes.AssetsFolder);
        // Ties the number of level texts to the number of levels the quest book knows, so adding a
        // level to one side alone fails here.
        Assert.Equal(QuestBook.Levels, content.Quests.LevelComplete.Count);
        // Every quest id has three characters, the same rule the row that shortens '004' to '04'
        // breaks.
        Assert.All(content.Quests.Quests, q => Assert.Equal(3, q.Id.Length));
    }

    /// <summary>
    /// Follows a content fault one step further, to what the start of the game makes of it. Run
    /// does not let the exception out: it writes the line to the given writer and returns the exit
    /// code, or returns null when the content is good and the game may go on. The same pin fault as
    /// in a row of Breaks is used, so the two messages can be compared.
    /// </summary>
    [Fact]
    public void The_game_stops_at_start_with_one_line_and_status_5_on_broken_content()
    {
        // The copy goes only into the first Run; the second one at the end uses the shipped
        // folder.
        using var content = new BrokenContent("quests.yaml", "pin: school", "pin: scool");
        // Takes the place of the error stream, so the written text can be read back.
        var err = new StringWriter();
        int? code = StartupCheck.Run(content.Folder, GameScenes.AssetsFolder, err);
        Assert.Equal(Kindtown.Desktop.DesktopHost.ExitContent, code);
        // A line end at the close of the text would leave an empty last piece; that is dropped,
        // and Single then demands that exactly one line was written and returns it.
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Kindtown cannot start: ", line);
        // Shows how the line is put together: after the opening words come the path, a colon, and
        // then the item and its fault. Only the end of the path is compared, because the folder's
        // name is new on each run.
        Assert.Contains("quests.yaml: quests '303': 'pin' 'scool'", line);
        // Null, and not a zero code, is the sign that nothing stands in the way of starting. The
        // writer is used again here, but its text was already read above, so this call checks only
        // the returned value.
        Assert.Null(StartupCheck.Run(GameScenes.ContentFolder, GameScenes.AssetsFolder, err));
    }
}
