using System.Collections;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.SlotMachines;

/// <summary>
/// One digit position of the prize reel: a column of cells behind a window, scrolled by moving the
/// column's top padding. With a step of (spacing − skipping factor) per cell, cell k sits in the
/// window at padding k × step; the step is negative in the scene, so the column moves up.
/// </summary>
public sealed class SlotStrip : Behaviour
{
    /// <summary>Cell index of the blank cell.</summary>
    public const int BlankCell = 11;

    /// <summary>Padding units the scroll covers per second, before clamping the duration.</summary>
    public const float ScrollSpeed = 600f;

    public const float MinScrollSeconds = 1f;
    public const float MaxScrollSeconds = 4f;

    public Template? stripEntryTemplate;

    public VerticalLayoutGroup? stripWheel;

    public int stripEntrySpacing;

    public int skippingFactor;

    public int repeatCount = 10;

    public List<SceneObject> entryPool = new();

    private Coroutine? scroll;
    private Coroutine? endless;

    /// <summary>The top padding the running (or last) scroll is heading for.</summary>
    public float TargetPadding { get; private set; }

    /// <summary>Length in seconds of the running (or last) scroll.</summary>
    public float LastScrollDuration { get; private set; }

    public bool IsScrolling { get; private set; }

    /// <summary>Whether the strip is heading for (or shows) the blank cell: it holds no digit of the number.</summary>
    public bool ShowsBlank => Step != 0 && TargetPadding == BlankCell * Step;

    /// <summary>The column's current top padding.</summary>
    public float TopPadding => stripWheel?.Padding.Top ?? 0f;

    private int Step => stripEntrySpacing - skippingFactor;

    protected override void Start() => InitializeSlotStrip();

    /// <summary>Scrolls to a digit cell; the newest call wins.</summary>
    public void SetNumber(int target) => ScrollTo(target * Step);

    /// <summary>Scrolls to the blank cell; the newest call wins.</summary>
    public void SetBlank() => ScrollTo(BlankCell * Step);

    private void ScrollTo(float padding)
    {
        if (scroll != null) StopCoroutine(scroll);
        scroll = StartCoroutine(AnimatePadding(padding));
    }

    /// <summary>Seconds a scroll over <paramref name="distance"/> padding units takes.</summary>
    public static float ScrollDuration(float distance) =>
        Math.Clamp(Math.Abs(distance) / ScrollSpeed, MinScrollSeconds, MaxScrollSeconds);

    private IEnumerator AnimatePadding(float targetPadding)
    {
        TargetPadding = targetPadding;
        float p0 = TopPadding;
        float duration = ScrollDuration(targetPadding - p0);
        LastScrollDuration = duration;
        IsScrolling = true;
        float t = 0;
        // The layout is recomputed at every draw, so setting the padding is all a frame needs.
        while (true)
        {
            t += Time.deltaTime;
            if (t >= duration) break;
            float s = t / duration;
            float e = Math.Clamp(s * s * (3 - 2 * s), 0f, 1f);
            SetTopPadding(MathF.Floor(p0 + (targetPadding - p0) * e));
            yield return null;
        }
        SetTopPadding(targetPadding);
        IsScrolling = false;
        scroll = null;
    }

    private void SetTopPadding(float value)
    {
        if (stripWheel == null) return;
        stripWheel.Padding = stripWheel.Padding with { Top = value };
    }

    private List<StripEntry>? Entries()
    {
        var data = GetComponentInParent<SlotMachine>()?.slotStripData ?? SlotMachine.Instance?.slotStripData;
        return data?.entries;
    }

    /// <summary>Builds one cell per reel entry, in order, under the column.</summary>
    public void InitializeSlotStrip()
    {
        if (stripWheel == null) return;
        foreach (var cell in stripWheel.SceneObject.Children.ToArray()) cell.Destroy();
        entryPool.Clear();
        var entries = Entries();
        if (entries == null || entries.Count == 0)
        {
            Log.Warning("No slot strip data entries found!");
            return;
        }
        stripWheel.Spacing = stripEntrySpacing;
        foreach (var entry in entries) MakeCell(entry);
    }

    private SceneObject? MakeCell(StripEntry entry)
    {
        if (stripWheel == null || stripEntryTemplate == null) return null;
        var cell = stripEntryTemplate.Instantiate(stripWheel.SceneObject);
        ShowEntry(cell, entry);
        return cell;
    }

    private static void ShowEntry(SceneObject cell, StripEntry entry)
    {
        var image = cell.GetComponent<Image>() ?? cell.GetComponentInChildren<Image>();
        if (image == null)
        {
            Log.Warning("No Image component found on " + cell.Name + ".");
            return;
        }
        image.Sprite = entry.sprite;
    }

    /// <summary>Fills the column with the entries repeated <see cref="repeatCount"/> times, one cell per frame, reusing pooled cells.</summary>
    public void InitializeEndlessSpin()
    {
        foreach (var cell in entryPool) cell.SetActive(false);
        var entries = Entries();
        if (entries == null || entries.Count == 0)
        {
            Log.Warning("No slot strip data entries found!");
            return;
        }
        if (stripWheel != null) stripWheel.Spacing = stripEntrySpacing;
        if (endless != null) StopCoroutine(endless);
        endless = StartCoroutine(FillEndless(entries));
    }

    private IEnumerator FillEndless(List<StripEntry> entries)
    {
        int total = entries.Count * Math.Max(0, repeatCount);
        for (int k = 0; k < total; k++)
        {
            var entry = entries[k % entries.Count];
            SceneObject? cell;
            if (k < entryPool.Count)
            {
                cell = entryPool[k];
                cell.SetActive(true);
                ShowEntry(cell, entry);
            }
            else
            {
                cell = MakeCell(entry);
                if (cell != null) entryPool.Add(cell);
            }
            yield return null;
        }
        for (int k = total; k < entryPool.Count; k++) entryPool[k].SetActive(false);
        endless = null;
    }
}
