using System.Diagnostics;
using Holdem.Engine.Randomness;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.TableHost.Tests.Support;

/// <summary>
/// Runs the members' games side by side on a clock that follows real time at <see cref="Rate"/>
/// (the table host's clock runs at the same rate), and plays their seats: a member whose action
/// buttons open presses one of them a short seeded while later, going all in often so that tables
/// end within a few hands.
/// </summary>
internal sealed class TableMembers(double rate, ulong seed)
{
    private readonly GameRandom random = GameRandom.CreateSeeded(seed);
    private readonly Dictionary<TableMember, double> pressAt = new();
    private double last = -1;
    private readonly Stopwatch clock = Stopwatch.StartNew();

    public double Rate => rate;

    /// <summary>Whether the members press their buttons (off while the lobby is being set up).</summary>
    public bool Playing { get; set; }

    public int Presses { get; private set; }

    /// <summary>Members that never press (their turns run out).</summary>
    public HashSet<TableMember> Idle { get; } = new();

    /// <summary>The presses of each member.</summary>
    public Dictionary<TableMember, int> PressesOf { get; } = new();

    /// <summary>Called after every round of frames.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Frames on every member until the condition holds; fails after <paramref name="seconds"/> of real time.</summary>
    public async Task UntilAsync(Func<bool> condition, string what, params TableMember[] members) =>
        await UntilAsync(condition, what, 30, members);

    public async Task UntilAsync(Func<bool> condition, string what, double seconds, params TableMember[] members)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(limit.Elapsed.TotalSeconds < seconds, "Timed out waiting for: " + what + "\nThe server's last lines:\n" + ServerLog.Recent);
            await Task.Delay(4);
            Frame(members);
        }
    }

    /// <summary>Frames on every member for <paramref name="span"/> of real time.</summary>
    public async Task ForAsync(TimeSpan span, params TableMember[] members)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < span)
        {
            await Task.Delay(4);
            Frame(members);
        }
    }

    private void Frame(TableMember[] members)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (last < 0) last = now;
        float dt = (float)Math.Min(0.1, (now - last) * rate);
        last = now;
        foreach (var m in members) m.Runtime.Tick(dt);
        if (Playing) Play(members);
        AfterFrame?.Invoke();
    }

    private void Play(TableMember[] members)
    {
        foreach (var member in members)
        {
            if (Idle.Contains(member)) continue;
            var press = member.In(() =>
            {
                var hud = Multiplayer_UIManager.Instance?.BaseLogic;
                bool open = hud?.ActionScreen is { Alpha: > 0 } && NetworkedGameMode.Instance?.waitingForPlayerAction.Value == true;
                return open ? hud : null;
            });
            if (press == null)
            {
                pressAt.Remove(member);
                continue;
            }
            double now = member.Runtime.GameTime;
            if (!pressAt.TryGetValue(member, out var at))
            {
                pressAt[member] = now + random.Range(0.2f, 1f);
                continue;
            }
            if (now < at) continue;
            pressAt[member] = double.MaxValue;
            var button = Choose(press);
            if (button == null) continue;
            member.In(() =>
            {
                button.onClick.Invoke();
                return true;
            });
            Presses++;
            PressesOf[member] = PressesOf.GetValueOrDefault(member) + 1;
        }
    }

    private Button? Choose(UIManagerBase hud)
    {
        var weighted = new List<(SceneObject? Button, float Weight)>
        {
            (hud.AllInButton, 4f), (hud.CallButton, 3f), (hud.CheckButton, 2f), (hud.FoldButton, 0.5f), (hud.PotButton, 0.5f),
        };
        var shown = weighted.Where(w => w.Button is { ActiveInHierarchy: true } && w.Button.GetComponent<Button>() is { Interactable: true }).ToList();
        if (shown.Count == 0) return null;
        float total = shown.Sum(w => w.Weight), pick = random.Value * total;
        foreach (var (button, weight) in shown)
        {
            pick -= weight;
            if (pick <= 0) return button!.GetComponent<Button>();
        }
        return shown[^1].Button!.GetComponent<Button>();
    }
}
