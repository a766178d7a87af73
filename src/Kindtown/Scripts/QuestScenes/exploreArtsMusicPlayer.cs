using System.Collections;
using Kindtown.Engine;
using Kindtown.Engine.Audio;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The music page of a quest's dialog: a row of pieces, each with a button that plays it (its play icon turns into
/// a stop icon) or, while it plays, stops it. One piece plays at a time, through the sound source on this
/// component's object; the map's background sounds pause while a piece plays and come back when it stops, when it
/// ends, or when the page closes. Each piece is rendered from its note data the first time it is wanted and kept.
/// </summary>
public class exploreArtsMusicPlayer : Component
{
    public const float PollSeconds = 0.2f;

    /// <summary>The pieces, by index; a piece not yet rendered is rendered from <see cref="clipNames"/> when played.</summary>
    public List<AudioClip?> audioClips = new();
    /// <summary>The sound name of each piece (assets/sound/NAME.yaml).</summary>
    public List<string> clipNames = new();
    public List<AudioSource> backgroundSounds = new();
    public List<Image> playButtonImages = new();
    public List<Image> stopButtonImages = new();
    /// <summary>An element of the music page, shown exactly while the page is open.</summary>
    public GameObject? dialogText;
    public int currentlyPlayingIndex = -1;

    public void toggleAudioClip(int index)
    {
        StopCoroutine(nameof(checkForAudioDone));
        var source = GetComponent<AudioSource>();
        int p = currentlyPlayingIndex;
        if (p >= 0)
        {
            source?.Stop();
            Icons(p, playing: false);
        }
        if (index == p) currentlyPlayingIndex = -1;
        else
        {
            currentlyPlayingIndex = index;
            Icons(index, playing: true);
            if (source != null)
            {
                source.clip = clip(index);
                source.Play();
            }
            StartCoroutine(checkForAudioDone());
        }
        pauseBackgroundSounds(index != p);
    }

    /// <summary>The clip of a piece, rendered the first time and kept.</summary>
    public AudioClip? clip(int index)
    {
        if (index < 0) return null;
        while (audioClips.Count <= index) audioClips.Add(null);
        return audioClips[index] ??= index < clipNames.Count ? engine.Sound(clipNames[index]) : null;
    }

    /// <summary>Renders every piece not yet rendered on a background thread, so the first tap plays at once.</summary>
    public void prepareClips()
    {
        var names = clipNames.Where(n => !string.IsNullOrEmpty(n)).ToList();
        _ = engine.Sounds.PreRenderAsync(names).ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
    }

    public void pauseBackgroundSounds(bool pause)
    {
        foreach (var s in backgroundSounds)
        {
            if (pause) s.Pause();
            else s.UnPause();
        }
    }

    public IEnumerator checkForAudioDone()
    {
        yield return new WaitForSeconds(PollSeconds);
        var source = GetComponent<AudioSource>();
        if (source != null && source.isPlaying && dialogText != null && dialogText.activeInHierarchy)
            StartCoroutine(checkForAudioDone());
        else
        {
            toggleAudioClip(currentlyPlayingIndex);
            pauseBackgroundSounds(false);
        }
    }

    /// <summary>The page has closed (or gone to another page): a piece still playing stops now, and the background
    /// comes back, without waiting for the next look of <see cref="checkForAudioDone"/>.</summary>
    public void pageClosed()
    {
        if (currentlyPlayingIndex < 0 || IsDestroyed) return;
        toggleAudioClip(currentlyPlayingIndex);
        pauseBackgroundSounds(false);
    }

    private void Icons(int index, bool playing)
    {
        if (index < playButtonImages.Count) playButtonImages[index].enabled = !playing;
        if (index < stopButtonImages.Count) stopButtonImages[index].enabled = playing;
    }
}
