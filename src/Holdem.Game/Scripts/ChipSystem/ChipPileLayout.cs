using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.ChipSystems;

/// <summary>
/// Lays the pot's chip pictures out as stacks: consecutive chips of one value form a stack, each chip
/// a little above the one before, and the stacks stand side by side, centred on the container.
/// </summary>
public sealed class ChipPileLayout : Behaviour
{
    /// <summary>Height each chip adds to its stack.</summary>
    public float chipRise = 10f;

    /// <summary>Distance between the centres of neighbouring stacks.</summary>
    public float stackSpacing = 58f;

    /// <summary>The pile's count, kept just right of the last stack and shown only while there are chips.</summary>
    public Text? countLabel;

    /// <summary>Gap between the last stack's centre and the count's left edge.</summary>
    public float countGap = 36f;

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the live children now.</summary>
    public void Arrange()
    {
        var chips = SceneObject.Children.Where(c => c.ActiveSelf && !c.IsDestroying && !c.IsDestroyed).ToList();
        var stacks = new List<List<SceneObject>>();
        int? lastValue = null;
        foreach (var chip in chips)
        {
            int value = chip.GetComponent<Image>()?.Sprite?.A ?? 0;
            if (lastValue != value || stacks.Count == 0) stacks.Add(new List<SceneObject>());
            stacks[^1].Add(chip);
            lastValue = value;
        }
        float left = -(stacks.Count - 1) * stackSpacing / 2;
        PlaceCount(stacks.Count, left + (stacks.Count - 1) * stackSpacing);
        for (int s = 0; s < stacks.Count; s++)
        {
            for (int k = 0; k < stacks[s].Count; k++)
            {
                var t = stacks[s][k].Transform;
                t.Anchor(0.5f, 0.5f);
                t.AnchoredPosition = new Vector2(left + s * stackSpacing, k * chipRise);
            }
        }
    }

    private void PlaceCount(int stackCount, float lastStackX)
    {
        if (countLabel == null) return;
        var label = countLabel.SceneObject;
        label.SetActive(stackCount > 0);
        var t = label.Transform;
        var own = Transform.AnchoredPosition;
        t.Anchor(0.5f, 0.5f);
        t.Pivot = new Vector2(0, 0.5f);
        t.AnchoredPosition = new Vector2(own.X + lastStackX + countGap, own.Y);
    }
}
