using System.Globalization;
using Holdem.Engine;
using Holdem.Engine.Logging;
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;

namespace Holdem.Game.SlotMachines;

/// <summary>The prize reel: one strip per digit position, most significant first.</summary>
public sealed class SlotMachine : Behaviour
{
    private static readonly SceneSingleton<SlotMachine> instance = new();

    /// <summary>The first reel created in the current runtime that is still alive.</summary>
    public static SlotMachine? Instance => instance.Current;

    /// <summary>Bounds of a free spin: from <see cref="minRandom"/> (inclusive) to <see cref="maxRandom"/> (exclusive).</summary>
    public int minRandom = 1000;

    public int maxRandom = 10000;

    public SlotStripData? slotStripData;

    public List<SlotStrip> slotStrips = new();

    /// <summary>The number of the last free spin.</summary>
    public int targetNumber;

    protected override void Awake()
    {
        instance.Claim(this);
        slotStripData ??= GetComponent<SlotStripData>();
    }

    protected override void OnDestroy()
    {
        instance.Release(this);
    }

    /// <summary>A free spin: draws a number and shows it.</summary>
    public void Spin()
    {
        targetNumber = SharedRandom.Range(minRandom, maxRandom);
        SpinWheel(targetNumber);
    }

    /// <summary>
    /// Shows a number: strip i scrolls to digit i (most significant first) and the strips left over
    /// scroll to the blank cell. A number with more digits than strips changes nothing.
    /// </summary>
    public void SpinWheel(int number)
    {
        string digits = Math.Abs((long)number).ToString(CultureInfo.InvariantCulture);
        if (digits.Length > slotStrips.Count)
        {
            Log.Warning($"Not enough strip images to display the number {number}. Required: {digits.Length}, Available: {slotStrips.Count}");
            return;
        }
        for (int i = 0; i < slotStrips.Count; i++)
        {
            if (i < digits.Length) slotStrips[i].SetNumber(digits[i] - '0');
            else slotStrips[i].SetBlank();
        }
    }
}
