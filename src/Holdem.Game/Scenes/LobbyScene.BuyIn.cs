/*
 * Builds the two buy-in cards, single-player and multiplayer, on one shared shade, and hands back
 * the parts that change in BuyInScreen objects held by the LobbyView. BuildBuyInPopUps creates the
 * shade and calls BuildBuyInScreen once for each card, which in turn uses AmountRow for the
 * balance and price lines. The shade and both cards start hidden, so a card appears only once it
 * and the shade are both active. The code here builds and places; amounts, header and feedback are
 * left to be written through the returned handles.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

public static partial class LobbyScene
{
    /// <summary>What the buy-in screen says when the chosen table steers the deal.</summary>
    public const string FavoredDealingText =
        "Favoured dealing is on at this table: in the first two hands, and whenever the house wallet runs low, " +
        "a computer opponent may be dealt a premium starting hand and a board that helps it.";

    private static void BuildBuyInPopUps(LobbyView v)
    {
        var shade = Shade(v.Canvas, "popUpUI");
        // BuildCopyCodePopUp hangs its card on this same shade, so this must be set before that
        // method runs.
        v.PopUp = shade;
        // The ten names and captions are positional strings, so swapping two still compiles and
        // only shows up as wrongly named objects or a wrong caption.
        v.SinglePlayer = BuildBuyInScreen(shade, "buyInUI", "buyInHeader", "buyInBalanceUI", "buyInPriceUI", "confirmBuyIn",
            "cannotBuyIn", "processingBuyIn", "BuyIn_feedbackUI", "HideBuyInUI", "Confirm Buy-in", withNotice: true);
        v.Multiplayer = BuildBuyInScreen(shade, "multiplayerBuyInUI", "multiplayerBuyInHeader", "multiplayerBuyInBalanceUI",
            "multiplayerBuyInPriceUI", "multiplayerConfirmBuyIn", "multiplayerCannotBuyIn", "multiplayerProcessingBuyIn",
            "multiplayerBuyIn_feedbackUI", "HideMultiplayerBuyIn", "Pay Stake", withNotice: false);
        shade.SetActive(false);
    }

    private static BuyInScreen BuildBuyInScreen(SceneObject shade, string screen, string header, string balance, string price,
        string confirm, string cannot, string processing, string feedback, string cancel, string confirmCaption, bool withNotice)
    {
        var s = new BuyInScreen();
        var card = Panel(shade, screen, Card, 28, GoldDark);
        card.Transform.Place(0.5f, 0.5f, 0, 0, 820, 720);
        s.Screen = card;
        s.Header = Label(card, header, "Play - ", 42, Paper, bold: true);
        s.Header.Transform.Place(0.5f, 1, 0, -70, 740, 60);
        Label(card, "Subtitle", "Your buy-in is taken from your balance when you confirm.", 24, Muted).Transform.Place(0.5f, 1, 0, -125, 740, 34);

        s.Balance = AmountRow(card, "BalanceRow", "Your balance", balance, -200);
        s.Price = AmountRow(card, "PriceRow", "Buy-in", price, -290);

        // withNotice does more than add the notice: it also picks the prize wording, so it acts as
        // the single-player switch. When it is false, FavoredNotice is not set here, and code
        // using the multiplayer screen must allow for that.
        Label(card, "PrizeNote", withNotice
                ? "The prize is drawn on the reel when the table opens: 3 to 7 times the buy-in."
                : "The last player holding chips takes the pool of all stakes, less a 5% service fee.", 24, Muted)
            .Transform.Place(0.5f, 1, 0, -365, 720, 40);
        if (withNotice)
        {
            // Shown only when the chosen table may deal premium hands to computer opponents.
            var notice = Panel(card, "favoredDealingNotice", Danger.WithAlpha(0.16f), 16, Danger);
            notice.Transform.Place(0.5f, 1, 0, -455, 700, 100);
            Label(notice, "Text", FavoredDealingText, 22, Paper).Transform.Stretch(18, 8, 18, 8);
            notice.SetActive(false);
            s.FavoredNotice = notice;
            // The table's make-up fills the notice's place while the notice is hidden.
            var table = Label(card, "TableNote", "You and two computer opponents, 300 chips each; the last player with chips wins the prize.", 24, Paper);
            table.Transform.Place(0.5f, 1, 0, -455, 640, 80);
            // The link sits on the shade's parent, not on the notice or card, so it is not on an
            // object that gets hidden along with them. It needs the shade to have a parent. With
            // Invert set, the table note is shown when the notice is not.
            shade.Parent!.AddComponent<ShowWith>(w => { w.Source = notice; w.Target = table.SceneObject; w.Invert = true; });
        }

        s.Feedback = Label(card, feedback, "", 28, Paper);
        s.Feedback.Transform.Place(0.5f, 0, 0, 172, 740, 44);

        s.Cancel = Button(card, cancel, "Cancel", Style.Secondary, 30);
        s.Cancel.Transform.Place(0.5f, 0, -205, 85, 300, 80);
        s.ConfirmButton = Button(card, confirm, confirmCaption, Style.Primary, 30);
        s.ConfirmButton.Transform.Place(0.5f, 0, 165, 85, 380, 80);
        // Confirm, CannotBuyIn and Processing stand in the same spot at x 165, so only one should
        // be active at a time. After this method the confirm button is the one left showing.
        s.Confirm = s.ConfirmButton.SceneObject;

        var cannotGroup = Group(card, cannot);
        // The group's bottom edge is 110 - 65 = 45 above the card's, the same as the confirm
        // button's 85 - 40, so the swap keeps the lower edge level.
        cannotGroup.Transform.Place(0.5f, 0, 165, 110, 380, 130);
        Label(cannotGroup, "Text", "Your balance is too low.", 26, Danger).Transform.Place(0.5f, 1, 0, -18, 380, 36);
        s.CannotBuyInDeposit = Button(cannotGroup, "DepositFromBuyIn", "Deposit", Style.Primary, 28);
        s.CannotBuyInDeposit.Transform.Place(0.5f, 0, 0, 33, 300, 66);
        cannotGroup.SetActive(false);
        s.CannotBuyIn = cannotGroup;

        s.Processing = Spinner(card, processing, "Processing...");
        s.Processing.Transform.Place(0.5f, 0, 165, 85, 380, 80);
        s.Processing.SetActive(false);

        card.SetActive(false);
        return s;
    }

    private static Text AmountRow(SceneObject card, string name, string caption, string valueName, float y)
    {
        var row = Panel(card, name, FeltDark, 18);
        row.Transform.Place(0.5f, 1, 0, y, 700, 76);
        Label(row, "Caption", caption, 28, Muted, TextAlign.Left).Transform.Place(0, 0.5f, 170, 0, 300, 40);
        Label(row, "Currency", "UGX", 26, Muted, TextAlign.Right).Transform.Place(1, 0.5f, -340, 0, 80, 40);
        var value = Label(row, valueName, "0", 36, Gold, TextAlign.Right, bold: true);
        // Right edge 20 in from the row's edge and left edge 280 in; the currency ends 300 in, so
        // an amount wider than 260 would run towards it.
        value.Transform.Place(1, 0.5f, -150, 0, 260, 50);
        return value;
    }
}
