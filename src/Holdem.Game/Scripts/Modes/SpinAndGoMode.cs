using Holdem.Engine.Logging;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Game.Modes;

/// <summary>
/// The lobby's Spin &amp; Go choices: one button per buy-in. A choice by a signed-in player records the
/// game and opens the buy-in screen; anyone else gets the sign-in panel.
/// </summary>
public sealed class SpinAndGoMode : Behaviour
{
    public Button[] spinButtons = Array.Empty<Button>();

    /// <summary>Each choice's game name; a name ending with "Spin &amp; Go" leads to the Spin &amp; Go table.</summary>
    public string[] spinGameNames = Array.Empty<string>();

    public int[] buyInPrices = Array.Empty<int>();

    /// <summary>Whether each choice lets computer opponents be dealt premium hands; off for a choice not listed.</summary>
    public bool[] favoredDealing = Array.Empty<bool>();

    protected override void Awake()
    {
        for (int i = 0; i < spinButtons.Length; i++)
        {
            int index = i;
            spinButtons[i].onClick.RemoveAllListeners();
            spinButtons[i].onClick.AddListener(() => StartSpinAndGo(index));
        }
    }

    public void StartSpinAndGo(int index)
    {
        // A paid buy-in leads only to its own table: no second choice while one is charged or opening.
        if (Multiplayer_UI.Instance?.IsBuyInUnderway == true) return;
        var account = AuthManager.Instance;
        var manager = MultiplayerManager.Instance;
        bool online = manager?.IsInternetAvailable() ?? Holdem.Platform.DeviceServices.IsInternetAvailable(Runtime);
        if (account == null || string.IsNullOrEmpty(account.userID) || !online)
        {
            UIHandler.Instance?.EnableLoginTab();
            return;
        }
        if (index < 0 || index >= spinGameNames.Length || index >= buyInPrices.Length)
        {
            Log.Error($"Spin & Go choice {index} has no game name or buy-in.");
            return;
        }
        var data = DataManager.Instance;
        if (data == null)
        {
            Log.Error("No selected-game data in this scene; the choice cannot be recorded.");
            return;
        }
        bool favored = index < favoredDealing.Length && favoredDealing[index];
        data.SetGameData(spinGameNames[index], buyInPrices[index], "", favored);
        Multiplayer_UI.Instance?.EnableBuyInUI();
    }
}
