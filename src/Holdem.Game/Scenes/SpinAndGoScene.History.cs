using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Scenes;

public static partial class SpinAndGoScene
{
    /// <summary>The hand history: a button at the top right and a panel over the table with the last hands and a bar to scroll them.</summary>
    private static void BuildHistory(View v, SceneObject hudObject)
    {
        // Left of the action buttons, so the player can read it and still act.
        var panel = TableWidgets.Place(v.Area, "HandHistoryPanel", -330, 60, 980, 720);
        TableWidgets.RoundedPanel(panel, new Color(0.04f, 0.05f, 0.08f, 0.97f), 24, TableWidgets.Gold, 3);
        panel.AddComponent<CanvasGroup>();
        TableWidgets.Label(panel, "HistoryTitle", "Hand history (last 20 hands)", -120, 318, 640, 50, 32, TableWidgets.Gold, TextAlign.Left, bold: true);
        var body = TableWidgets.Label(panel, "HandHistoryText", "", -20, -22, 880, 600, 22, TableWidgets.Paper, TextAlign.TopLeft);
        body.WordWrap = false;
        var bar = TableWidgets.Place(panel, "HandHistoryScrollbar", 458, -22, 28, 600);
        TableWidgets.RoundedPanel(bar, new Color(0.12f, 0.16f, 0.22f), 14, TableWidgets.Edge, 2);
        var scroll = bar.AddComponent<Scrollbar>(s =>
        {
            s.Direction = ScrollDirection.TopToBottom;
            s.HandleSize = 0.15f;
            s.HandleColor = TableWidgets.Gold;
            s.Value = 1f;
        });
        var history = hudObject.AddComponent<HandHistory>(h =>
        {
            h.Panel = panel;
            h.Body = body;
            h.Bar = scroll;
        });
        var close = TableWidgets.ActionButton(panel, "CloseHandHistory", "Close", TableWidgets.QuickColor, 150, 52, history.Toggle, 24);
        close.Transform.Anchor(0.5f, 0.5f);
        close.Transform.AnchoredPosition = new System.Numerics.Vector2(380, 318);

        var open = TableWidgets.ActionButton(v.Area, "ToggleHandHistory", "History", TableWidgets.QuickColor, 150, 52, history.Toggle, 24);
        open.Transform.Anchor(0.5f, 0.5f);
        open.Transform.AnchoredPosition = new System.Numerics.Vector2(860, 392);

        // The sound switch under it (the lobby has the same one), and the table's sounds.
        var mute = TableWidgets.ActionButton(v.Area, "MuteToggle", Holdem.Game.Sound.GameSound.Caption(v.Area.Runtime), TableWidgets.QuickColor, 150, 52, () => { }, 22);
        mute.Transform.Anchor(0.5f, 0.5f);
        mute.Transform.AnchoredPosition = new System.Numerics.Vector2(860, 332);
        mute.onClick.RemoveAllListeners();
        var words = mute.SceneObject.FindChild("Words")?.GetComponent<Text>();
        mute.SceneObject.AddComponent<Holdem.Game.Sound.MuteToggle>(m => m.Caption = words);
        hudObject.AddComponent<TableSounds>();

        // Left of the player's own seat, clear of the action buttons: a hand they won without a showdown may be shown, until the next deal.
        ShowCardsButton? showCards = null;
        var show = TableWidgets.ActionButton(v.Area, "ShowCards", ShowCardsButton.Caption, TableWidgets.QuickColor, 210, 56, () => showCards?.Show(), 24);
        show.Transform.Anchor(0.5f, 0.5f);
        show.Transform.AnchoredPosition = new System.Numerics.Vector2(-420, -400);
        showCards = hudObject.AddComponent<ShowCardsButton>(b =>
        {
            b.Button = show.SceneObject;
            b.History = history;
        });

        // Boxes to tick while waiting for the turn, where the action buttons come when it arrives.
        var row = TableWidgets.Place(v.Area, "PreActions", 620, -476, 636, 70);
        row.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 14; g.ChildAlignment = TextAlign.Center; });
        var checkFold = TableWidgets.ActionButton(row, "PreCheckFold", "Check/Fold", TableWidgets.QuickColor, 196, 60, () => { }, 24);
        var callAny = TableWidgets.ActionButton(row, "PreCallAny", "Call any", TableWidgets.QuickColor, 196, 60, () => { }, 24);
        var check = TableWidgets.ActionButton(row, "PreCheck", "Check", TableWidgets.QuickColor, 196, 60, () => { }, 24);
        foreach (var b in new[] { checkFold, callAny, check })
        {
            b.onClick.RemoveAllListeners();
            TableWidgets.KeyHint(b.SceneObject, "Space", 60);
        }
        row.SetActive(false);
        hudObject.AddComponent<PreActions>(p =>
        {
            p.Row = row;
            p.CheckFoldBox = checkFold;
            p.CallAnyBox = callAny;
            p.CheckBox = check;
            p.Check = v.Actions.Check;
            p.Fold = v.Actions.Fold;
            p.Call = v.Actions.Call;
        });
    }
}
