using Holdem.Engine;
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Bot;

/// <summary>
/// A simple seeded player for the bot's own seat: when its action buttons open, it thinks a seeded
/// while and presses one of the buttons shown, by seeded weights (mostly check and call, sometimes a
/// bet or a raise, now and then a fold or all in). It never lets its turn run out.
/// </summary>
internal sealed class TablePolicy(ulong seed)
{
    private readonly GameRandom random = GameRandom.CreateSeeded(seed);
    private double? pressAt;

    /// <summary>How many actions the policy took.</summary>
    public int Presses { get; private set; }

    /// <summary>One frame: start thinking when the turn opens, press when the thought is over.</summary>
    public void Step(Runtime runtime)
    {
        var hud = Multiplayer_UIManager.Instance?.BaseLogic;
        var engine = NetworkedGameMode.Instance;
        bool open = hud?.ActionScreen is { Alpha: > 0 } && engine != null && engine.waitingForPlayerAction.Value;
        if (!open)
        {
            pressAt = null;
            return;
        }
        double now = runtime.GameTime;
        if (pressAt == null)
        {
            pressAt = now + random.Range(0.2f, 1.2f);
            return;
        }
        if (now < pressAt) return;
        var button = Choose(hud!);
        bool staging = button != null && (button.SceneObject == hud!.MinBetButton || button.SceneObject == hud.HalfPotButton || button.SceneObject == hud.PotButton);
        // A quick bet only stages an amount: the next choice follows soon. After an action the turn
        // closes once the host has it; should it still be open a while later, the bot acts again.
        pressAt = now + (staging ? random.Range(0.3f, 1f) : 3.0);
        if (button == null) return;
        button.onClick.Invoke();
        if (!staging) Presses++;
    }

    private Button? Choose(UIManagerBase hud)
    {
        var weighted = new (SceneObject? Button, float Weight)[]
        {
            (hud.FoldButton, 1f), (hud.CheckButton, 5f), (hud.CallButton, 5f), (hud.BetButton, 1f),
            (hud.MinBetButton, 1f), (hud.HalfPotButton, 0.4f), (hud.PotButton, 0.2f), (hud.AllInButton, 0.3f),
        };
        var shown = weighted.Where(w => w.Button is { ActiveInHierarchy: true } && w.Button.GetComponent<Button>() is { Interactable: true }).ToList();
        if (shown.Count == 0) return null;
        float pick = random.Value * shown.Sum(w => w.Weight);
        foreach (var (button, weight) in shown)
        {
            pick -= weight;
            if (pick <= 0) return button!.GetComponent<Button>();
        }
        return shown[^1].Button!.GetComponent<Button>();
    }
}
