using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer;
using Holdem.Platform;

namespace Holdem.Game.Bank;

/// <summary>
/// The wallet: deposits and withdrawals by phone number from the lobby's two forms, the buy-in
/// charged before a table, the reward credited to a winner, and the house wallet balance the
/// single-player table consults. Long-lived: the lobby's own copy replaces it each time "Lobby" is
/// entered, so its form references always belong to the current lobby.
/// </summary>
public sealed partial class MoneyTransactionsManager : Behaviour
{
    public const string LobbySceneName = Holdem.Game.Scenes.GameScenes.Lobby;
    public const string LoadingImageName = "LoadingImage";

    /// <summary>How fast a busy indicator's image turns, in degrees per second (clockwise).</summary>
    public const float SpinnerDegreesPerSecond = 400f;

    private static readonly SceneSingleton<MoneyTransactionsManager> instance = new(destroyingIsGone: true);

    /// <summary>The live wallet component of the current runtime, or null.</summary>
    public static MoneyTransactionsManager? Instance => instance.Current;

    /// <summary>The backend player id, copied from the account when a form opens.</summary>
    public int authenticatedUserID;

    public SceneObject? DepositUI;
    public InputField? Deposit_PhoneNumber_InputField;
    public InputField? Deposit_Amount_InputField;
    public Text? Deposit_ResponseUI;
    public Text? Deposit_BalanceUI;
    public SceneObject? DepositBtn;
    public SceneObject? DepositLoading;

    public SceneObject? WithdrawUI;
    public InputField? Withdraw_PhoneNumber_InputField;
    public InputField? Withdraw_Amount_InputField;
    public Text? Withdraw_ResponseUI;
    public Text? Withdraw_BalanceUI;
    public SceneObject? WithdrawBtn;
    public SceneObject? WithdrawLoading;

    public bool isDepositLoading = true;
    public bool isBuyInLoading = true;
    public bool isWithdrawLoading = true;

    /// <summary>The house wallet balance; 0 until fetched.</summary>
    public float BankAmount;

    private WalletClient Wallet => DeviceServices.Wallet(Runtime);

    protected override void Awake()
    {
        instance.ClaimLongLived(this);
    }

    protected override void OnDestroy() => instance.Release(this);

    protected override void Update()
    {
        if (Runtime.Scenes.ActiveScene.Name != LobbySceneName) return;
        float turn = -SpinnerDegreesPerSecond * Time.deltaTime;
        if (isDepositLoading) Turn(DepositLoading, turn);
        if (isBuyInLoading)
        {
            var screens = Multiplayer_UI.Instance;
            if (screens != null)
            {
                Turn(screens.processingBuyIn, turn);
                Turn(screens.multiplayerProcessingBuyIn, turn);
            }
        }
        if (isWithdrawLoading) Turn(WithdrawLoading, turn);
    }

    private static void Turn(SceneObject? indicator, float degrees)
    {
        if (indicator == null || !indicator.IsAlive) return;
        var image = indicator.FindChild(LoadingImageName);
        if (image?.GetComponent<Image>() == null) return;
        image.Transform.Rotation += degrees;
    }

    /// <summary>The house wallet balance (<see cref="BankAmount"/>).</summary>
    public float GetBankBalance() => BankAmount;
}
