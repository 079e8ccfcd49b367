/*
 * Builds the table's heads-up display: one object carrying the controlling components, and the
 * panels, buttons and raise controls they drive. BuildHud takes the parts already made from the
 * shared View, adds the action screen under the design area and ends with the history controls and
 * the keyboard. The fold, check, call and bet buttons run the handlers in v.Actions, so the
 * single-player and networked tables share this layout and differ only in the components chosen by
 * v.Networked. BuildTable must run first, because the chips, board, labels and dealer button are
 * read here.
 */
using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Scenes;

public static partial class SpinAndGoScene
{
    /// <summary>
    /// Four buttons 141 wide with three gaps of 12 fill this exactly: 4 × 141 + 3 × 12 = 600. The
    /// panels behind add 36, a margin of 18 at each side.
    /// </summary>
    private const float PanelWidth = 600;

    /// <summary>
    /// Sets v.Hud, which BuildResult and the loading cover's wiring read afterwards, so it has to
    /// run before them. The game screen must already carry a CanvasGroup, as BuildFrame gives it.
    /// </summary>
    internal static void BuildHud(View v)
    {
        var hudObject = new SceneObject("UIManager", v.Canvas);
        var hud = hudObject.AddComponent<UIManagerBase>();
        hudObject.AddComponent<ButtonEligibility>(b => b.networked = v.Networked);
        if (v.Networked)
        {
            hudObject.AddComponent<Holdem.Networking.NetworkObject>();
            hudObject.AddComponent<Multiplayer_UIManager>();
        }
        else
        {
            hudObject.AddComponent<SinglePlayer_UIManager>();
        }
        v.Hud = hud;
        hud.GameScreen = v.GameScreen.GetComponent<CanvasGroup>();
        var act = v.Actions;
        // Bets in front of the seats, last actions under the names, the seat to act lit with its seconds left.
        hudObject.AddComponent<TableHud>(t =>
        {
            // These View fields are null until BuildTable fills them, and the component keeps
            // whatever they hold at this moment.
            t.TableView = v.GameScreen;
            t.PotTarget = v.Chips.SceneObject;
            t.HandDescription = v.HandLabel;
            t.Board = v.Board;
            // Each pot's winners, between the upper seats above the pot.
            t.PotResults = TableWidgets.Label(v.GameScreen, TableHud.PotResultsName, "", 0, 232, 760, 84, 26, TableWidgets.Paper, bold: true, shadow: 2);
        });

        // Cards dealt and turned, pots paid out and stacks counted, in motion.
        hudObject.AddComponent<TableMotion>(m =>
        {
            m.TableView = v.GameScreen;
            m.DealerButton = v.DealerButton;
            m.Board = v.Board;
            m.PotTarget = v.Chips.SceneObject;
        });

        // The action screen: bottom right, the raise panel above the row of actions.
        var action = TableWidgets.Place(v.Area, "ActionScreen", 620, -380, PanelWidth + 36, 300);
        hud.ActionScreen = action.AddComponent<CanvasGroup>();
        // The panel frames the raise controls only while there is a raise to make; otherwise just the row.
        var fullPanel = TableWidgets.Place(action, "ActionPanel", 0, 0, PanelWidth + 36, 300);
        TableWidgets.RoundedPanel(fullPanel, TableWidgets.Panel, 22);
        // Spans -150 to -42, so it shares its bottom edge with the full panel and the row does not
        // move when one replaces the other.
        var rowPanel = TableWidgets.Place(action, "ActionRowPanel", 0, -96, PanelWidth + 36, 108);
        TableWidgets.RoundedPanel(rowPanel, TableWidgets.Panel, 22);

        var row = TableWidgets.Place(action, "ActionButtons", 0, -96, PanelWidth, 80);
        row.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 12; g.ChildAlignment = TextAlign.Center; });
        const float w = 141, h = 76;
        hud.FoldButton = TableWidgets.ActionButton(row, "FoldButton", "Fold", TableWidgets.FoldColor, w, h, act.Fold).SceneObject;
        hud.CheckButton = TableWidgets.ActionButton(row, "CheckButton", "Check", TableWidgets.CheckColor, w, h, act.Check).SceneObject;
        hud.CallButton = TableWidgets.ActionButton(row, "CallButton", "Call", TableWidgets.CallColor, w, h, act.Call, 26).SceneObject;
        hud.BetButton = TableWidgets.ActionButton(row, "BetButton", "Bet", TableWidgets.BetColor, w, h, act.Bet, 26).SceneObject;
        hud.AllInButton = TableWidgets.ActionButton(row, "AllInButton", "All In", TableWidgets.AllInColor, w, h, act.AllIn).SceneObject;
        TableWidgets.KeyHint(hud.FoldButton, TableKeys.FoldKey.ToString());
        // Check and Call show the same key, since one key serves both.
        TableWidgets.KeyHint(hud.CheckButton, TableKeys.CheckOrCallKey.ToString());
        TableWidgets.KeyHint(hud.CallButton, TableKeys.CheckOrCallKey.ToString());
        TableWidgets.KeyHint(hud.BetButton, TableKeys.RaiseKey.ToString());
        TableWidgets.KeyHint(hud.AllInButton, TableKeys.AllInKey.ToString());

        var raiseScreen = TableWidgets.Place(action, "RaiseScreen", 0, 50, PanelWidth, 190);
        hud.RaiseScreen = raiseScreen.AddComponent<CanvasGroup>();
        var raise = TableWidgets.Place(raiseScreen, "RaiseSection", 0, 0, PanelWidth, 190);
        hud.RaiseSection = raise;
        // Together these two show exactly one panel: the full one while the raise section is
        // active, the row's own one while it is not. They watch the section's own active flag, so
        // hiding the group around it would not swap the panels. They sit on the HUD object because
        // a component on either panel would be hidden with it.
        hudObject.AddComponent<ShowWith>(w => { w.Source = raise; w.Target = fullPanel; });
        hudObject.AddComponent<ShowWith>(w => { w.Source = raise; w.Target = rowPanel; w.Invert = true; });

        hud.currentBetText = TableWidgets.Label(raise, "currentBetText", "", -180, 66, 240, 44, 30, TableWidgets.Gold, TextAlign.Left, bold: true);
        TableWidgets.Label(raise, "RaiseCaption", "Raise to", 60, 66, 150, 40, 22, TableWidgets.Muted, TextAlign.Right);
        // The amount typed from the keyboard (R), beside its caption; out of the field it shows the staged amount.
        var amount = TableWidgets.Place(raise, TableKeys.AmountFieldName, 214, 66, 150, 44);
        TableWidgets.RoundedPanel(amount, new Color(0.12f, 0.16f, 0.22f), 10, TableWidgets.Edge, 2);
        var amountField = amount.AddComponent<InputField>(f =>
        {
            f.FontSize = 26;
            f.TextColor = TableWidgets.Paper;
            f.PlaceholderColor = TableWidgets.Muted;
        });

        var quick = TableWidgets.Place(raise, "QuickBets", 0, 10, PanelWidth, 56);
        quick.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 12; g.ChildAlignment = TextAlign.Center; });
        const float qw = 141, qh = 52;
        hud.MinBetButton = TableWidgets.ActionButton(quick, "MinBetButton", "Min", TableWidgets.QuickColor, qw, qh, act.BetMin, 24).SceneObject;
        hud.HalfPotButton = TableWidgets.ActionButton(quick, "HalfPotButton", "½ Pot", TableWidgets.QuickColor, qw, qh, act.BetHalfPot, 24).SceneObject;
        hud.PotButton = TableWidgets.ActionButton(quick, "PotButton", "Pot", TableWidgets.QuickColor, qw, qh, act.BetPot, 24).SceneObject;
        // No HUD field holds this button, unlike the three beside it; its own component is
        // attached here instead.
        TableWidgets.ActionButton(quick, "PlayerAction_Double", "2× Bet", TableWidgets.QuickColor, qw, qh, act.Double, 24)
            .SceneObject.AddComponent<DoubleBetAvailability>();

        // The step buttons call the HUD directly rather than a table action. They are outside any
        // layout group, so they are anchored by hand: this one ends at -235 and the bar starts at
        // -220, leaving 15 between them.
        var minus = TableWidgets.ActionButton(raise, "decreaseButton", "-", TableWidgets.QuickColor, 60, 52, hud.DecreaseBet, 36);
        minus.Transform.Anchor(0.5f, 0.5f);
        minus.Transform.AnchoredPosition = new Vector2(-265, -58);
        var plus = TableWidgets.ActionButton(raise, "increaseButton", "+", TableWidgets.QuickColor, 60, 52, hud.IncreaseBet, 36);
        plus.Transform.Anchor(0.5f, 0.5f);
        plus.Transform.AnchoredPosition = new Vector2(265, -58);
        hud.decreaseButton = minus;
        hud.increaseButton = plus;

        var bar = TableWidgets.Place(raise, "betScrollbar", 0, -58, 440, 36);
        TableWidgets.RoundedPanel(bar, new Color(0.12f, 0.16f, 0.22f), 18, TableWidgets.Edge, 2);
        hud.betScrollbar = bar.AddComponent<Scrollbar>(s =>
        {
            s.HandleSize = 0.12f;
            s.HandleColor = TableWidgets.Gold;
        });
        // Must come before TableKeys is added: this call puts PreActions on the HUD object, and
        // the lookup below would otherwise find none.
        BuildHistory(v, hudObject);
        hudObject.AddComponent<TableKeys>(k =>
        {
            k.Hud = hud;
            k.PreActions = hudObject.GetComponent<PreActions>();
            k.AmountField = amountField;
        });
    }
}
