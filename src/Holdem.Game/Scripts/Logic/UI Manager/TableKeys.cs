using System.Globalization;
using Holdem.Engine.Input;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>
/// The table played from the keyboard: F folds, C checks or calls, R opens the amount to bet or raise
/// to (typed digits, ↑/↓ or the wheel change it, Enter confirms it), A goes all in, and Space ticks the
/// boxes to act before the turn (each press the next one; the ticked one acts when the turn comes). A
/// key presses the button it names only when a click could press it, so the keys can do nothing that
/// the buttons cannot; typing in another field is left alone.
/// </summary>
public sealed class TableKeys : Behaviour
{
    /// <summary>The keys, as written on the buttons.</summary>
    public const char FoldKey = 'F', CheckOrCallKey = 'C', RaiseKey = 'R', AllInKey = 'A';

    public const string AmountFieldName = "BetAmountField";

    public UIManagerBase? Hud { get; set; }
    public PreActions? PreActions { get; set; }

    /// <summary>The amount to bet or raise to, typed; empty while the player has not typed one, when it shows the staged amount greyed.</summary>
    public InputField? AmountField { get; set; }

    private UiSystem? ui;

    protected override void Awake()
    {
        ui = Runtime.Ui;
        ui.InputDelivered += OnInput;
        if (AmountField != null)
        {
            AmountField.ContentType = ContentType.IntegerNumber;
            AmountField.CharacterLimit = 9;
            AmountField.onValueChanged.AddListener(OnAmountTyped);
        }
    }

    protected override void OnDestroy()
    {
        if (ui != null) ui.InputDelivered -= OnInput;
    }

    private PlayerCore? Me => GameManager.Instance?.currentPlayer is { IsAlive: true, isAI: false } p ? p : null;

    /// <summary>Whether the player's turn is on screen: the action buttons take presses.</summary>
    private bool MyTurn => Hud?.ActionScreen is { Alpha: > 0, Interactable: true } && Me != null;

    protected override void LateUpdate()
    {
        if (AmountField == null || Hud == null) return;
        var me = Me;
        int staged = me?.GetStagedBet() ?? 0;
        int shown = staged > 0 ? staged : Hud.RangeFor(me).MinTo;
        string digits = MyTurn && shown > 0 ? shown.ToString(CultureInfo.InvariantCulture) : "";
        if (AmountField.Placeholder != digits) AmountField.Placeholder = digits;
        // Out of the field the staged amount is its text; once the player types, the text is theirs.
        if (!AmountField.IsFocused && AmountField.text != digits) AmountField.SetTextWithoutNotify(digits);
        if (!MyTurn && AmountField.IsFocused) AmountField.DeactivateInputField();
    }

    private void OnInput(InputEvent e, Selectable? taker)
    {
        if (Hud == null) return;
        bool inAmount = taker != null && taker == AmountField;
        // Another field has the keyboard: its typing is nobody's shortcut.
        if (taker is InputField && !inAmount) return;
        switch (e)
        {
            case InputEvent.Character { Value: var c } when !inAmount:
                OnLetter(char.ToUpperInvariant(c));
                break;
            case InputEvent.KeyPress { Key: Key.Up }:
                Step(+1);
                break;
            case InputEvent.KeyPress { Key: Key.Down }:
                Step(-1);
                break;
            case InputEvent.KeyPress { Key: Key.Enter }:
                Confirm();
                break;
            case InputEvent.Scroll { Notches: var notches } when taker == null && MyTurn:
                Step(Math.Sign(notches) * Math.Max(1, (int)MathF.Round(MathF.Abs(notches))));
                break;
        }
    }

    private void OnLetter(char key)
    {
        switch (key)
        {
            case FoldKey:
                Press(Hud!.FoldButton);
                break;
            case CheckOrCallKey:
                if (!Press(Hud!.CheckButton)) Press(Hud.CallButton);
                break;
            case AllInKey:
                Press(Hud!.AllInButton);
                break;
            case RaiseKey:
                OpenAmount();
                break;
            case ' ':
                if (PreActions?.Row is { ActiveInHierarchy: true } && !MyTurn) PreActions.TickNext();
                break;
        }
    }

    /// <summary>R: the smallest raise staged when nothing is, and the amount field ready for digits.</summary>
    private void OpenAmount()
    {
        var me = Me;
        if (!MyTurn || me == null || AmountField == null || !Hud!.RangeFor(me).CanRaise) return;
        if (me.GetStagedBet() == 0) Hud.StageBet(Hud.RangeFor(me).MinTo);
        AmountField.SetTextWithoutNotify("");
        AmountField.ActivateInputField();
    }

    private void OnAmountTyped(string text)
    {
        var me = Me;
        if (!MyTurn || me == null || Hud == null) return;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int wanted)) return;
        var range = Hud.RangeFor(me);
        // Digits on their way to a larger amount stage nothing until they make a legal one.
        if (wanted >= range.MinTo && wanted <= range.MaxTo) Hud.StageBet(wanted);
    }

    private void Step(int steps)
    {
        var me = Me;
        if (!MyTurn || me == null || steps == 0) return;
        var range = Hud!.RangeFor(me);
        if (!range.CanRaise) return;
        int from = me.GetStagedBet();
        if (AmountField is { IsFocused: true } && int.TryParse(AmountField.text, NumberStyles.None, CultureInfo.InvariantCulture, out int typed))
            from = typed;
        int next = from == 0 ? range.MinTo : Math.Clamp(from + steps * range.BigBlind, range.MinTo, range.MaxTo);
        Hud.StageBet(next);
        if (AmountField is { IsFocused: true, text.Length: > 0 }) AmountField.SetTextWithoutNotify(next.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Enter: bets or raises to the amount typed (or staged); an amount of every chip the seat has is going all in.</summary>
    private void Confirm()
    {
        var me = Me;
        if (!MyTurn || me == null) return;
        var range = Hud!.RangeFor(me);
        if (AmountField is { IsFocused: true } field)
        {
            if (int.TryParse(field.text, NumberStyles.None, CultureInfo.InvariantCulture, out int typed))
            {
                if (typed >= me.GetCurrentBet() + me.GetPlayerMoney())
                {
                    field.DeactivateInputField();
                    Press(Hud.AllInButton);
                    return;
                }
                Hud.StageBet(range.Legal(Math.Min(typed, range.MaxTo)));
            }
            field.DeactivateInputField();
        }
        if (me.GetStagedBet() > 0) Press(Hud.BetButton);
    }

    /// <summary>Presses the button as a click would, only when a click could: shown, usable, in the open action screen and not covered.</summary>
    private bool Press(SceneObject? target)
    {
        var button = target?.GetComponent<Button>();
        if (button == null || !target!.ActiveInHierarchy || !button.IsInteractableInHierarchy) return false;
        Runtime.Ui.Layout();
        if (Runtime.Ui.HitTest(target.Transform.ScreenRect.Center).Control != button) return false;
        button.onClick.Invoke();
        return true;
    }
}
