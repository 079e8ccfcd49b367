using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

/// <summary>
/// The "Lobby" scene as authored content: the header with the tabs and the account area, the three
/// sections, the sign-in and sign-up panels, the wallet forms, the buy-in pop-ups and the feedback
/// toast. Objects that a component field references carry that field's name; buttons that no field
/// references carry the name of the operation they are bound to.
/// </summary>
public static partial class LobbyScene
{
    public const string Name = GameScenes.Lobby;

    /// <summary>The Spin &amp; Go choices offered in the lobby: name, buy-in in UGX.</summary>
    public static readonly (string Name, int BuyIn)[] SpinChoices =
    {
        ("Bronze Spin & Go", 500),
        ("Silver Spin & Go", 1000),
        ("Gold Spin & Go", 5000),
    };

    public static void Build(Scene scene)
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var view = new LobbyView { Canvas = canvasObject };

        var background = new SceneObject("Background", canvasObject);
        background.Transform.Stretch();
        background.AddComponent<Image>(i => { i.Color = Felt; i.RaycastTarget = false; });
        var glow = new SceneObject("Glow", canvasObject);
        glow.Transform.Place(0.5f, 0.45f, 0, 0, 1700, 900);
        glow.AddComponent<Image>(i => { i.Sprite = Sprite.Circle; i.Color = Glow.WithAlpha(0.35f); i.RaycastTarget = false; });

        BuildHeader(view);
        BuildSections(view);
        // The switches belong to the lobby's page, so the panels and pop-ups built after them cover them.
        BuildMuteToggle(view);
        BuildSpeedToggle(view);
        BuildAuthPanels(view);
        BuildWalletForms(view);
        BuildBuyInPopUps(view);
        BuildCopyCodePopUp(view);
        BuildFeedback(view);
        BuildLoadingScreen(view);

        Wire(view);
    }

    private static void BuildHeader(LobbyView v)
    {
        var header = new SceneObject("Header", v.Canvas);
        header.Transform.AnchorMin = new(0, 1);
        header.Transform.AnchorMax = new(1, 1);
        header.Transform.Pivot = new(0.5f, 1);
        header.Transform.SizeDelta = new(0, 130);
        header.AddComponent<Image>(i => i.Color = FeltDark);
        var edge = new SceneObject("HeaderEdge", header);
        edge.Transform.AnchorMin = new(0, 0);
        edge.Transform.AnchorMax = new(1, 0);
        edge.Transform.SizeDelta = new(0, 3);
        edge.AddComponent<Image>(i => { i.Color = GoldDark; i.RaycastTarget = false; });

        // The header's content is laid out for 1920 units and shrinks as a whole in a narrower window.
        var content = Group(header, "HeaderContent");
        content.Transform.Place(0.5f, 1, 0, 0, 1920, 130);
        content.Transform.Pivot = new(0.5f, 1);
        content.AddComponent<FitWidth>(f => f.DesignWidth = 1920);

        var logo = Label(content, "Logo", "HOLDEM", 54, Gold, TextAlign.Left, bold: true);
        logo.Transform.Place(0, 0.5f, 190, 14, 300, 64);
        var tagline = Label(content, "Tagline", "Texas Hold'em · UGX", 22, Muted, TextAlign.Left);
        tagline.Transform.Place(0, 0.5f, 190, -34, 300, 30);

        BuildTabs(v, content);
        BuildAccountArea(v, content);
    }

    private static void BuildTabs(LobbyView v, SceneObject header)
    {
        var bar = Panel(header, "Tabs", Card, 20);
        bar.Transform.Place(0.5f, 0.5f, -230, 0, 780, 84);
        string[] captions = { "Spin & Go", "Play with Friends", "Tournament" };
        for (int i = 0; i < captions.Length; i++)
        {
            var tab = Button(bar, $"buttons_{i}", captions[i], Style.Secondary, 28);
            tab.Transform.Place(0, 0.5f, 10 + 126 + i * 256, 0, 248, 68);
            tab.GetComponent<Image>()!.OutlineWidth = 0;
            var caption = tab.SceneObject.FindChild("Words")!;
            caption.Name = $"buttonTexts_{i}";
            v.TabButtons.Add(tab);
            v.TabTexts.Add(caption.GetComponent<Text>()!);
        }
    }

    private static void BuildAccountArea(LobbyView v, SceneObject header)
    {
        // The right-hand 720 units of the header, beside the tabs.
        var signedOut = Group(header, "UnAuthenticatedPanel");
        signedOut.Transform.Place(1, 0.5f, -380, 0, 720, 90);
        v.UnAuthenticatedPanel = signedOut;
        var hint = Label(signedOut, "SignedOutHint", "Sign in to play for real money", 22, Muted, TextAlign.Right);
        hint.Transform.Place(0, 0.5f, 175, 0, 320, 60);
        v.OpenLogin = Button(signedOut, "EnableLoginTab", "Sign In", Style.Secondary, 28);
        v.OpenLogin.Transform.Place(1, 0.5f, -265, 0, 150, 64);
        v.OpenSignUp = Button(signedOut, "EnableSignUpTab", "Sign Up", Style.Primary, 28);
        v.OpenSignUp.Transform.Place(1, 0.5f, -90, 0, 170, 64);

        var signedIn = Group(header, "AuthenticatedPanel");
        signedIn.Transform.Place(1, 0.5f, -380, 0, 720, 110);
        v.AuthenticatedPanel = signedIn;
        var avatar = new SceneObject("Avatar", signedIn);
        avatar.Transform.Place(0, 0.5f, 40, 0, 72, 72);
        avatar.AddComponent<Image>(i => { i.Sprite = Sprite.Avatar(3); i.PreserveAspect = true; i.RaycastTarget = false; });
        v.ProfileName = Label(signedIn, "profileNameUI", "", 28, Paper, TextAlign.Left, bold: true);
        v.ProfileName.Transform.Place(0, 0.5f, 200, 20, 230, 38);
        // The exact balance with its currency ("UGX 19,500"), as the wallet forms write it.
        v.UserMoney = Label(signedIn, "userMoneyUI", "UGX 0", 32, Gold, TextAlign.Left, bold: true);
        v.UserMoney.Transform.Place(0, 0.5f, 200, -20, 230, 40);
        v.UserMoney.AutoShrink = true;

        v.OpenDeposit = Button(signedIn, "ToggleDepositUI", "Deposit", Style.Primary, 26);
        v.OpenDeposit.Transform.Place(1, 0.5f, -318, 0, 132, 60);
        v.OpenWithdraw = Button(signedIn, "ToggleWithdrawUI", "Withdraw", Style.Secondary, 26);
        v.OpenWithdraw.Transform.Place(1, 0.5f, -178, 0, 140, 60);
        v.LogOut = Button(signedIn, "LogOut", "Log Out", Style.Ghost, 24);
        v.LogOut.Transform.Place(1, 0.5f, -52, 0, 100, 60);
        // Hidden until the account component knows who is signed in and shows the right area.
        signedIn.SetActive(false);
    }

    private static void BuildFeedback(LobbyView v)
    {
        var backdrop = Panel(v.Canvas, "feedbackUI_Backdrop", FeltDark, 18, Gold);
        backdrop.Transform.Place(0.5f, 0f, 0, 90, 1040, 84);
        var label = Label(v.Canvas, "feedbackUI", "", 28, Paper);
        label.Transform.Place(0.5f, 0f, 0, 90, 1000, 76);
        v.Feedback = label;
        // The backdrop is shown exactly while the account component shows a message in the label.
        v.Canvas.AddComponent<ShowWith>(s => { s.Source = label.SceneObject; s.Target = backdrop; });
        backdrop.SetActive(false);
        // A message about a sign-in or sign-up is shown inside the open form, next to what it is about.
        v.Canvas.AddComponent<FormMessagePlacement>(p =>
        {
            p.Label = label.SceneObject;
            p.Backdrop = backdrop;
            p.Forms = [(v.LogInPanel, LogInMessageSlot.Y, LogInMessageSlot.Height), (v.SignUpPanel, SignUpMessageSlot.Y, SignUpMessageSlot.Height)];
        });
    }

    // The sound switch at the bottom right; the table has the same one, and the choice is remembered.
    private static void BuildMuteToggle(LobbyView v)
    {
        var button = Button(v.Canvas, "MuteToggle", Holdem.Game.Sound.GameSound.Caption(v.Canvas.Runtime), Style.Ghost, 24);
        button.Transform.Place(1f, 0f, -110, 48, 190, 52);
        var words = button.SceneObject.FindChild("Words")?.GetComponent<Text>();
        button.SceneObject.AddComponent<Holdem.Game.Sound.MuteToggle>(m => m.Caption = words);
    }
}
