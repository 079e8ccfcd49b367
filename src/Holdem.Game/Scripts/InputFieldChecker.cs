using System.Globalization;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Game;

/// <summary>
/// Guards a form's submit button (the withdraw form): usable only when the first field is filled in
/// and the second holds a whole amount of at least <see cref="MinimumAmount"/> that the player's
/// balance covers.
/// </summary>
public sealed class InputFieldChecker : Behaviour
{
    public const int MinimumAmount = 1000;

    /// <summary>A field that must not be blank (a phone number).</summary>
    public InputField? inputField1;

    /// <summary>A field holding a whole amount.</summary>
    public InputField? inputField2;

    public Button? submitButton;

    protected override void Start()
    {
        if (submitButton != null) submitButton.Interactable = false;
        inputField1?.onValueChanged.AddListener(_ => Check());
        inputField2?.onValueChanged.AddListener(_ => Check());
    }

    private void Check()
    {
        if (submitButton != null) submitButton.Interactable = IsAcceptable(inputField1?.text, inputField2?.text, AuthManager.Instance?.playerTotalBalance ?? 0f);
    }

    /// <summary>Whether a form with these texts may be submitted by a player holding <paramref name="balance"/>.</summary>
    public static bool IsAcceptable(string? first, string? amountText, float balance)
    {
        if (string.IsNullOrWhiteSpace(first) || string.IsNullOrWhiteSpace(amountText)) return false;
        if (!int.TryParse(amountText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount)) return false;
        return amount >= MinimumAmount && balance >= amount;
    }
}
