using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.Logic;

namespace Holdem.Game.Scenes;

/// <summary>
/// The seat template the table instantiates at each seat anchor: a <see cref="PlayerCore"/> and a
/// <see cref="Player"/> with the seat's on-screen parts, each named after the field that holds it.
/// Laid out on the 1920×1080 canvas: the two hole cards above a name plate, the avatar at its left,
/// the turn timer under it and the winner billboard above the cards.
/// </summary>
public static class SeatTemplate
{
    public const float CardWidth = 88f;
    public const float CardHeight = 124f;

    private static readonly Color PlateColor = new(0.07f, 0.09f, 0.12f, 0.92f);
    private static readonly Color MoneyColor = new(1f, 0.84f, 0.35f);
    private static readonly Color TimerColor = new(0.36f, 0.86f, 0.42f);
    private static readonly Color BillboardColor = new(0.98f, 0.78f, 0.2f);

    /// <summary>A fresh template; <paramref name="avatars"/> lists the avatar pictures each seat draws from.</summary>
    public static Template Create(IReadOnlyList<Sprite>? avatars = null, PlayerCore.AIDifficulty difficulty = PlayerCore.AIDifficulty.Pro) =>
        new("Seat", root => Build(root, avatars, difficulty));

    /// <summary>The networked table's seat: the same seat with a networked object and a <see cref="NetworkPlayer"/>, which keeps its state.</summary>
    public static Template CreateNetworked() => new("NetworkSeat", root =>
    {
        Build(root, null, PlayerCore.AIDifficulty.Pro);
        root.AddComponent<Holdem.Networking.NetworkObject>();
        root.AddComponent<NetworkPlayer>();
        // Under the turn timer: the player away or sitting out, or the time bank counting down.
        var status = Child(root, "presenceText", 24, -116, 260, 30);
        var statusText = status.AddComponent<Text>(t => { t.FontSize = 22; t.Bold = true; t.Color = Holdem.Game.Multiplayer.SeatStatusView.BankColor; });
        status.SetActive(false);
        root.AddComponent<Holdem.Game.Multiplayer.SeatStatusView>(v => v.presenceText = statusText);
    });

    private static void Build(SceneObject root, IReadOnlyList<Sprite>? avatars, PlayerCore.AIDifficulty difficulty)
    {
        root.Transform.Size = new Vector2(330, 230);

        var hand = Child(root, "handUI", 0, 24, 200, 130);

        var plate = Child(root, "Plate", 24, -40, 230, 84);
        plate.AddComponent<Image>(i => { i.Sprite = Sprite.RoundedRect; i.Color = PlateColor; i.CornerRadius = 16; i.RaycastTarget = false; });

        var name = Child(root, "nameText", 30, -20, 200, 34);
        var nameText = name.AddComponent<Text>(t => { t.FontSize = 26; t.Bold = true; t.Color = Color.white; });

        var action = Child(root, "ActionText", 30, -20, 200, 34);
        var actionText = action.AddComponent<Text>(t => { t.FontSize = 26; t.Bold = true; t.Color = new Color(0.55f, 0.85f, 1f); });
        action.SetActive(false);

        var money = Child(root, "moneyText", 30, -58, 200, 30);
        var moneyText = money.AddComponent<Text>(t => { t.FontSize = 24; t.Color = MoneyColor; });

        var avatarFrame = Child(root, "AvatarFrame", -110, -40, 98, 98);
        avatarFrame.AddComponent<Image>(i => { i.Sprite = Sprite.Circle; i.Color = MoneyColor; i.RaycastTarget = false; });
        var avatar = Child(root, "playerImageUI", -110, -40, 90, 90);
        var avatarImage = avatar.AddComponent<Image>(i => { i.Sprite = Sprite.Avatar(0); i.PreserveAspect = true; i.RaycastTarget = false; });

        var timerBack = Child(root, "TimerBack", 24, -92, 220, 10);
        timerBack.AddComponent<Image>(i => { i.Sprite = Sprite.RoundedRect; i.Color = new Color(0, 0, 0, 0.55f); i.CornerRadius = 5; i.RaycastTarget = false; });
        var timer = Child(root, "progressBarImage", 24, -92, 220, 10);
        var timerImage = timer.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.RoundedRect; i.Color = TimerColor; i.CornerRadius = 5; i.RaycastTarget = false;
            i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0f;
        });

        var billboard = Child(root, "winningBillboard", 0, 150, 150, 44);
        billboard.AddComponent<Image>(i => { i.Sprite = Sprite.RoundedRect; i.Color = BillboardColor; i.CornerRadius = 12; i.RaycastTarget = false; });
        var winning = Child(billboard, "winningUI", 0, 0, 140, 40);
        var winningText = winning.AddComponent<Text>(t => { t.FontSize = 26; t.Bold = true; t.Color = new Color(0.15f, 0.1f, 0f); });
        billboard.SetActive(false);

        root.AddComponent<Player>();
        root.AddComponent<PlayerCore>(core =>
        {
            core.handUI = hand;
            core.nameText = nameText;
            core.ActionText = actionText;
            core.moneyText = moneyText;
            core.playerImageUI = avatarImage;
            core.progressBarImage = timerImage;
            core.winningBillboard = billboard;
            core.winningUI = winningText;
            core.aiDifficulty = difficulty;
            core.playerSprites = avatars?.ToList() ?? Enumerable.Range(0, Sprite.AvatarCount).Select(Sprite.Avatar).ToList();
        });
    }

    private static SceneObject Child(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Place(0.5f, 0.5f, x, y, width, height);
        return o;
    }
}
