using System.Numerics;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The music page (<see cref="exploreArtsMusicPlayer"/>, on the quest's object with the sound source the pieces play
/// through): words, then a row of cards, one per piece, each with its picture, its name and a big play icon that
/// turns into a stop icon while the piece plays. The whole card is the button. The pieces are rendered on a
/// background thread when the page is first shown; leaving the page stops the piece playing.
/// </summary>
public static class MusicPages
{
    public static PageElements Player(PageBuild b)
    {
        var page = (MusicPage)b.Page;
        var go = b.Quest.gameObject;
        MapChanges.Own<AudioSource>(go);
        var player = MapChanges.Own<exploreArtsMusicPlayer>(go);
        player.backgroundSounds = b.Holder.scene.FindAll<backgroundMusic>(includeInactive: true)
            .Select(m => m.GetComponent<AudioSource>()).OfType<AudioSource>().ToList();

        var words = Ui.Box(b.Holder, $"p{b.Number}-words", Ui.Top, new Vector2(0, 24), new Vector2(800, 96));
        // The words are read, then each piece's name; the speaker left of them reads them again.
        var spoken = Ui.Label(words, page.Text, 38, Palette.Navy, style: FontStyle.Bold)
            .Spoken(new Narration.Place(words, Ui.Left, new Vector2(-Narration.SpeakerSize - 10, 0)));
        player.dialogText = words;
        var watch = words.AddComponent<pageWatch>();
        watch.shown = player.prepareClips;
        watch.hidden = player.pageClosed;

        var card = new Vector2(226, 350);
        const float gap = 22;
        var row = Ui.Box(b.Holder, $"p{b.Number}-pieces", Ui.Top, new Vector2(0, 126),
            new Vector2(page.Clips.Count * card.X + (page.Clips.Count - 1) * gap, card.Y));
        player.clipNames.Clear();
        player.audioClips.Clear();
        player.playButtonImages.Clear();
        player.stopButtonImages.Clear();
        for (int i = 0; i < page.Clips.Count; i++)
        {
            int index = i;
            var clip = page.Clips[i];
            var box = Ui.Box(row, "piece" + i, Ui.TopLeft, new Vector2(i * (card.X + gap), 0), card);
            Ui.Panel(box, Color.White, radius: 26, outline: 3);
            Ui.Picture(Ui.Box(box, "picture", Ui.Top, new Vector2(0, 12), new Vector2(196, 170)), b.Engine.Sprites.Get(clip.Picture));
            spoken.Also(Ui.Label(Ui.Box(box, "name", Ui.Top, new Vector2(0, 184), new Vector2(206, 44)), clip.Name, 30, Palette.Navy, style: FontStyle.Bold));
            var icon = Ui.Box(box, "icon", Ui.Bottom, new Vector2(0, -12), new Vector2(108, 108));
            player.playButtonImages.Add(Ui.Picture(Ui.Fill(icon, "play"), b.Engine.Sprites.Get("ui/play.svg")));
            var stop = Ui.Picture(Ui.Fill(icon, "stop"), b.Engine.Sprites.Get("ui/stop.svg"));
            stop.enabled = false;
            player.stopButtonImages.Add(stop);
            box.AddComponent<Button>().onClick.AddListener(() => player.toggleAudioClip(index));
            player.clipNames.Add(clip.Sound);
            player.audioClips.Add(null);
        }
        return new PageElements([words, row]);
    }
}
