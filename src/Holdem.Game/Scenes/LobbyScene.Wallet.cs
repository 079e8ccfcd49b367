/*
 * Builds the deposit and withdraw forms with one shared layout and stores each as a WalletForm on
 * the view. The forms start hidden and do nothing by themselves: Wire later hands their parts to
 * MoneyTransactionsManager and binds the buttons, so it has to run after this code.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

public static partial class LobbyScene
{
    private static void BuildWalletForms(LobbyView v)
    {
        v.Deposit = BuildWalletForm(v.Canvas, "Deposit", "DepositUI", "Deposit",
            "Money comes from the mobile-money account of this phone number.");
        // The limits in this note are only text; the component that guards the form is added in
        // Wire.
        v.Withdraw = BuildWalletForm(v.Canvas, "Withdraw", "WithdrawUI", "Withdraw",
            "Withdraw at least UGX 1,000 and at most your balance.");
    }

    /// <summary>
    /// A wallet form on its own shade: balance, phone number, amount, feedback, and the submit button
    /// with its busy indicator in the same place. The form object is named after its field
    /// (<c>DepositUI</c>), its parts after theirs (<c>Deposit_Amount_InputField</c>, <c>DepositBtn</c>).
    /// </summary>
    private static WalletForm BuildWalletForm(SceneObject canvas, string word, string formName, string title, string note)
    {
        var form = new WalletForm();
        var shade = Shade(canvas, formName);
        form.Form = shade;
        var (card, close) = Dialog(shade, word + "Card", title, 780, 720, $"Close{formName}");
        // Dialog returns no close button only when its close name is null, and a name is passed
        // here.
        form.Close = close!;

        var balanceBox = Panel(card, "BalanceBox", FeltDark, 18);
        balanceBox.Transform.Place(0.5f, 1, 0, -160, 620, 80);
        Label(balanceBox, "Caption", "Balance", 26, Muted, TextAlign.Left).Transform.Place(0, 0.5f, 110, 0, 180, 40);
        Label(balanceBox, "Currency", "UGX", 26, Muted, TextAlign.Right).Transform.Place(1, 0.5f, -330, 0, 80, 40);
        form.Balance = Label(balanceBox, $"{word}_BalanceUI", "0", 36, Gold, TextAlign.Right, bold: true);
        form.Balance.Transform.Place(1, 0.5f, -140, 0, 240, 50);

        form.Phone = LabelledField(card, $"{word}_PhoneNumber_InputField", "Phone number", "e.g. +256700123456", -235, 620, ContentType.PhoneNumber, 16);
        // Amounts are whole shillings on both forms.
        form.Amount = LabelledField(card, $"{word}_Amount_InputField", "Amount (UGX)", "e.g. 10000", -355, 620, ContentType.IntegerNumber, 9);
        Label(card, "Note", note, 22, Muted).Transform.Place(0.5f, 1, 0, -475, 620, 34);
        form.Response = Label(card, $"{word}_ResponseUI", "", 26, Paper);
        form.Response.Transform.Place(0.5f, 1, 0, -530, 660, 60);

        form.Submit = Button(card, $"{word}Btn", title, Style.Primary, 32);
        form.Submit.Transform.Place(0.5f, 0, 0, 90, 620, 80);
        form.SubmitObject = form.Submit.SceneObject;
        form.Loading = Spinner(card, $"{word}Loading", "Processing...");
        form.Loading.Transform.Place(0.5f, 0, 0, 90, 620, 80);
        // The spinner covers exactly the submit button's place, so the two take turns; the button
        // is the one active at first.
        form.Loading.SetActive(false);

        // Switched off last, and the whole card with it; left active, the shade would take the
        // presses meant for the lobby.
        shade.SetActive(false);
        return form;
    }
}
