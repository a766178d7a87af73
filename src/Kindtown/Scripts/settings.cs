/*
 * Fills the settings controls from saved or live values and writes each change back through a
 * handler for that control. Enabling the panel opens page 0, and displayPage refreshes a page's
 * controls before showing it. Page 1 also rebuilds the list of window sizes, where resolutionCells
 * and resolutions run in step, so a row's index finds its Resolution. The currentScreen fields and
 * currentResolutionCell record the size in use, and a tap on another row applies that size and
 * moves the highlight.
 */
using System.Collections;
using System.Globalization;
using Kindtown.Engine;
using Kindtown.Engine.Platform;
using Kindtown.Engine.UI;

namespace Kindtown;

/// <summary>
/// The settings panel of the title and the neighbourhood. Page 0: sound, music, zoom and scroll speeds, the
/// wheel direction, full screen and quitting; page 1: picture quality and the window sizes. Every change is
/// stored at once and applied; in the neighbourhood the map controller takes the new values live.
/// </summary>
public class settings : Component
{
    public gameController? gameControllerScript;
    public backgroundMusic? backgroundMusicScript;
    public List<GameObject> pages = new();
    public Slider? volumeSlider;
    public Slider? backgroundVolumeSlider;
    public Slider? zoomSpeedSlider;
    public Text? scrollSpeedText;
    public Slider? scrollSpeedSlider;
    public Text? graphicsSettingsText;
    public Image? graphicsSettingsArrow;
    public Button? graphicsSettingsButton;
    public Toggle? fullScreenToggle;
    public Toggle? zoomReverseToggle;
    public Button? quitButton;
    /// <summary>"Read to me": every text read aloud as it appears, saved under "readToMe" (1 on, 0 off).</summary>
    public Toggle? readToMeToggle;
    public Slider? qualitySlider;
    public GameObject? scrollView;
    public GameObject? contentGrid;
    public GameObject? resolutionCellPrefab;
    public List<GameObject>? resolutionCells;
    /// <summary>
    /// Holds the sizes in the order of the rows; each row's tap listener keeps its index into this
    /// list.
    /// </summary>
    public List<Resolution>? resolutions;
    public GameObject? currentResolutionCell;
    /// <summary>
    /// These three must be set before rows are created, because createResolutionCell compares each
    /// size with them to find the one in use.
    /// </summary>
    public int currentScreenWidth;
    public int currentScreenHeight;
    public double currentScreenRefreshRate;

    /// <summary>Touch devices hide the keyboard-and-mouse controls; this desktop build shows them.</summary>
    public bool touchDevice;

    public static readonly Color HighlightColor = new(1, 0.92156863f, 0.015686275f, 1);
    public static readonly Color NormalColor = new(1, 1, 1, 1);
    private static readonly string[] RowTexts = ["widthText", "heightText", "refreshRateText", "xText", "hzText"];

    protected override void OnEnable()
    {
        if (touchDevice)
        {
            foreach (var go in new[] { scrollSpeedText?.gameObject, scrollSpeedSlider?.gameObject, graphicsSettingsText?.gameObject,
                         graphicsSettingsArrow?.gameObject, graphicsSettingsButton?.gameObject, fullScreenToggle?.gameObject,
                         zoomReverseToggle?.gameObject, quitButton?.gameObject })
                go?.SetActive(false);
        }
        resolutionCells ??= new List<GameObject>();
        resolutions ??= new List<Resolution>();
        displayPage(0);
    }

    /// <summary>
    /// An index that matches no page fills nothing and hides all the pages.
    /// </summary>
    public void displayPage(int pageIndex)
    {
        if (pageIndex == 1) page2Defaults();
        else if (pageIndex == 0) page1Defaults();
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == pageIndex);
    }

    /// <summary>
    /// Values are set without notifying, so that filling the page does not run the change handlers
    /// and store values the player never chose.
    /// </summary>
    public void page1Defaults()
    {
        // Each slider shows what is heard: a saved value, else the volume really playing now.
        Load(volumeSlider, "volume", Audio.masterVolume);
        // With no music script or audio source the fallback is null, and an unsaved volume leaves
        // the slider where it stands.
        Load(backgroundVolumeSlider, "backgroundVolume", backgroundMusicScript?.GetComponent<Engine.Audio.AudioSource>()?.volume);
        Load(zoomSpeedSlider, "zoomSpeed");
        Load(scrollSpeedSlider, "mapScrollSpeed");
        fullScreenToggle?.SetIsOnWithoutNotify(Screen.fullScreen);
        // Only a stored 1 counts as reversed, so an unsaved setting shows the toggle off.
        zoomReverseToggle?.SetIsOnWithoutNotify(Store.GetInt("reverseMouseWheel", 0) == 1);
        // The default of 1 means that reading aloud shows as on until it has been switched off.
        readToMeToggle?.SetIsOnWithoutNotify(Store.GetInt(narrator.ReadToMeKey, 1) != 0);
    }

    /// <summary>
    /// The default of -1 stands for "nothing saved", so a saved 0 still counts and a muted volume
    /// comes back as 0. With nothing saved the slider takes the playing value if one is given, and
    /// otherwise keeps its own.
    /// </summary>
    private void Load(Slider? slider, string key, float? playing = null)
    {
        float v = Store.GetFloat(key, -1);
        if (v < 0 && playing is { } now) v = now;
        if (slider != null && v >= 0) slider.SetValueWithoutNotify(v);
    }

    public void page2Defaults()
    {
        if (qualitySlider != null)
        {
            // The maximum is set before the value so that the level fits the range; 4 quality
            // names give levels 0 to 3.
            qualitySlider.maxValue = Screen.qualityNames.Length - 1;
            qualitySlider.SetValueWithoutNotify(Screen.qualityLevel);
        }
        // The old rows go first, since adding only appends and a second visit would otherwise list
        // the sizes twice.
        removeAllResolutionCells();
        addAllResolutionCells();
    }

    public void volumeChanged()
    {
        if (volumeSlider == null) return;
        Audio.masterVolume = volumeSlider.value;
        Store.SetFloat("volume", volumeSlider.value);
    }

    public void backgroundVolumeChanged()
    {
        if (backgroundVolumeSlider == null) return;
        Store.SetFloat("backgroundVolume", backgroundVolumeSlider.value);
        backgroundMusicScript?.updateBackgroundVolume(backgroundVolumeSlider.value);
    }

    public void zoomSpeedChanged()
    {
        if (zoomSpeedSlider == null) return;
        if (gameControllerScript != null) gameControllerScript.zoomSpeedDesktop = zoomSpeedSlider.value;
        Store.SetFloat("zoomSpeed", zoomSpeedSlider.value);
    }

    public void scrollSpeedChanged()
    {
        if (scrollSpeedSlider == null) return;
        if (gameControllerScript != null) gameControllerScript.keyboardMapScrollSpeed = scrollSpeedSlider.value;
        Store.SetFloat("mapScrollSpeed", scrollSpeedSlider.value);
    }

    public void mouseWheelReverseChanged()
    {
        if (zoomReverseToggle == null) return;
        Store.SetInt("reverseMouseWheel", zoomReverseToggle.isOn ? 1 : 0);
        // The map takes the direction as a sign: 1 when the toggle is on, -1 when it is off.
        if (gameControllerScript != null) gameControllerScript.zoomDirectionDesktop = zoomReverseToggle.isOn ? 1 : -1;
    }

    public void readToMeChanged()
    {
        if (readToMeToggle == null) return;
        Store.SetInt(narrator.ReadToMeKey, readToMeToggle.isOn ? 1 : 0);
        // Switching off also stops the scene's narrator at once; switching on only saves the
        // choice.
        if (!readToMeToggle.isOn) narrator.Find(gameObject.scene)?.stop();
    }

    public void fullScreenChanged()
    {
        // This goes straight to Screen, and page1Defaults reads the toggle back from there rather
        // than from Store.
        if (fullScreenToggle != null) Screen.fullScreen = fullScreenToggle.isOn;
    }

    public void qualityChanged()
    {
        // The slider gives a float but levels are whole numbers, and a half goes to the even
        // neighbour: 1.5 and 2.5 both become 2.
        if (qualitySlider != null) Screen.qualityLevel = (int)Math.Round(qualitySlider.value, MidpointRounding.ToEven);
    }

    public void quitApplication() => Application.Quit();

    // ---- the window sizes ------------------------------------------------------------------------

    public void removeAllResolutionCells()
    {
        foreach (var c in resolutionCells ?? new List<GameObject>()) Destroy(c);
        resolutionCells?.Clear();
        resolutions?.Clear();
        // Forgotten along with the rows, so that a later tap does not try to recolour a destroyed
        // one.
        currentResolutionCell = null;
    }

    public void addAllResolutionCells()
    {
        resolutionCells ??= new List<GameObject>();
        resolutions ??= new List<Resolution>();
        var current = Screen.currentResolution;
        currentScreenWidth = current.width;
        currentScreenHeight = current.height;
        currentScreenRefreshRate = current.refreshRateNumerator / (double)current.refreshRateDenominator;
        int highlighted = -1;
        var supported = Screen.resolutions;
        for (int i = 0; i < supported.Count; i++)
        {
            if (createResolutionCell(i, supported[i], false)) highlighted = i;
            resolutions.Add(supported[i]);
        }
        // The size in use may not be among the supported ones. It then gets a row of its own at
        // the end, highlighted by force, with the next free index so that rows and resolutions
        // stay in step.
        if (highlighted < 0)
        {
            createResolutionCell(supported.Count, current, true);
            resolutions.Add(current);
            highlighted = supported.Count;
        }
        var scroll = scrollView?.GetComponent<ScrollRect>();
        var grid = contentGrid?.GetComponent<GridLayoutGroup>();
        if (scroll == null || grid == null) return;
        float h = Math.Max(scroll.viewportHeight, (grid.cellSize.Y + grid.spacing.Y) * resolutionCells.Count);
        scroll.SetContentHeight(h);
        // The content hangs from the middle of the view: a content position of p puts the content's point p at
        // the view's centre, so the highlighted row comes to the middle of the list (as far as the list scrolls).
        float position = highlighted / (float)resolutionCells.Count * h + grid.cellSize.Y * 0.5f;
        // Taking half the viewport away turns the row's centre into a scroll offset. With 10 rows
        // of 40, spacing 10 and a viewport of 300, h is 500; row 4 gives 4 / 10 * 500 + 20 = 220,
        // and the offset is 70.
        scroll.scrollOffset = position - scroll.viewportHeight / 2;
    }

    /// <summary>"#.##": at most two decimals, no trailing zeros; "0" when the rate truncates to 0.</summary>
    public static string formatRefreshRate(double rate) =>
        (int)rate == 0 ? "0" : rate.ToString("#.##", CultureInfo.InvariantCulture);

    public bool createResolutionCell(int currentCellIndex, Resolution res, bool forceHighlight)
    {
        var row = Instantiate(resolutionCellPrefab!, contentGrid);
        RowText(row, "widthText").text = res.width.ToString(CultureInfo.InvariantCulture);
        RowText(row, "heightText").text = res.height.ToString(CultureInfo.InvariantCulture);
        var rateText = formatRefreshRate(res.refreshRateNumerator / (double)res.refreshRateDenominator);
        RowText(row, "refreshRateText").text = rateText;
        // Rates are compared as shown text, so differences beyond two decimals do not matter:
        // 60000 / 1001 and 59.94 both read "59.94" and match.
        bool highlight = forceHighlight || res.width == currentScreenWidth && res.height == currentScreenHeight
            && rateText == formatRefreshRate(currentScreenRefreshRate);
        if (highlight)
        {
            Colour(row, HighlightColor);
            currentResolutionCell = row;
        }
        int index = currentCellIndex;
        // The listener captures this row and its index, which resolutionTapped needs to find the
        // matching Resolution.
        row.Find("resolutionCellButton")?.GetComponent<Button>()?.onClick.AddListener(() => resolutionTapped(index, row));
        resolutionCells!.Add(row);
        return highlight;
    }

    public void resolutionTapped(int currentCellIndex, GameObject resCell)
    {
        // The highlight colour marks the size in use, so tapping that row again does nothing. The
        // tiny tolerance allows for float error in the colour.
        if (RowText(resCell, "widthText").color.SqrDistance(HighlightColor) < 9.9999994e-11f) return;
        int w = int.Parse(RowText(resCell, "widthText").text, CultureInfo.InvariantCulture);
        int h = int.Parse(RowText(resCell, "heightText").text, CultureInfo.InvariantCulture);
        // The refresh rate passed to the screen comes from the stored Resolution, since the row's
        // text is rounded to two decimals.
        var res = resolutions![currentCellIndex];
        Screen.SetResolution(res.width, res.height, fullScreenToggle?.isOn ?? false, res.refreshRate);
        double rate = double.Parse(RowText(resCell, "refreshRateText").text, CultureInfo.InvariantCulture);
        currentScreenWidth = w;
        currentScreenHeight = h;
        currentScreenRefreshRate = rate;
        Colour(resCell, HighlightColor);
        // The row being left is never the one just tapped, because a highlighted row has already
        // returned above.
        if (currentResolutionCell != null) Colour(currentResolutionCell, NormalColor);
        currentResolutionCell = resCell;
        if (gameControllerScript != null) StartCoroutine(delayedZoom());
    }

    public IEnumerator delayedZoom()
    {
        // The wait comes before the camera is read, so zoomCamera gets the orthographic size as it
        // stands after the delay.
        yield return new WaitForSeconds(0.1f);
        var cam = engine.MainCamera;
        if (gameControllerScript != null && cam != null) gameControllerScript.zoomCamera(cam.orthographicSize);
    }

    /// <summary>
    /// The row prefab must hold a Text under each name asked for; a missing one throws here instead
    /// of being skipped.
    /// </summary>
    private static Text RowText(GameObject row, string name) => row.Find(name)!.GetComponent<Text>()!;

    private static void Colour(GameObject row, Color c)
    {
        foreach (var n in RowTexts) RowText(row, n).color = c;
    }
}
