using System.Collections;
using System.Globalization;
using Holdem.Engine.Logging;
using Holdem.Engine.Routines;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

public sealed partial class PlayerCore
{
    private const string DarkenedColor = "#5E5E5E";

    public void UpdateMoneyUI()
    {
        if (moneyText != null) moneyText.text = GetPlayerMoney().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the seat's avatar, drawing a new index when the stored one is out of range.</summary>
    public void AssignPlayerSprite(PlayingMode mode, List<Sprite>? sprites, Image? image)
    {
        int count = sprites?.Count ?? 0;
        if (count == 0) return;
        int index = Record.playerImageIndex;
        bool first = true;
        while (index < 0 || index >= count)
        {
            index = BaseGameMode.AssignRandomSpriteIndex(sprites);
            if (index < 0 && (sprites == null || sprites.Count == 0)) return;
            count = sprites!.Count;
            if (first)
            {
                Record.playerImageIndex = index;
                first = false;
            }
        }
        if (image != null) image.Sprite = sprites![index];
    }

    /// <summary>Shows an action word for one second.</summary>
    /// <remarks>At a networked table the host's word is shown on every device.</remarks>
    public void ToggleActionText(string action)
    {
        if (IsNetworkedSeat && GetComponent<NetworkPlayer>() is { IsSpawned: true } seat)
        {
            seat.UpdateActionTextClientRpc(action);
            return;
        }
        UpdateActionText(action);
    }

    /// <summary>
    /// Shows the action word on the name plate for one second, then the name again. The name comes
    /// back whatever happened in that second (the street ended, the seat's acted flag was reset), and
    /// a seat that cannot run the second (it is not active) keeps its name instead of a word nothing
    /// would ever clear.
    /// </summary>
    public void UpdateActionText(string action)
    {
        if (actionTextRoutine != null) StopCoroutine(actionTextRoutine);
        actionTextRoutine = null;
        bool flash = !string.IsNullOrEmpty(action) && SceneObject.ActiveInHierarchy;
        ShowWord(flash ? action : "");
        if (flash) actionTextRoutine = StartCoroutine(ClearActionTextLater());
    }

    private Coroutine? actionTextRoutine;

    private IEnumerator ClearActionTextLater()
    {
        yield return new WaitForSeconds(1f);
        ShowWord("");
        actionTextRoutine = null;
    }

    // The plate shows either the word or the name, never both and never neither.
    private void ShowWord(string word)
    {
        if (ActionText != null) ActionText.text = word;
        ActionText?.SceneObject.SetActive(word.Length > 0);
        nameText?.SceneObject.SetActive(word.Length == 0);
    }

    /// <summary>Greys out (true) or restores (false) the avatar.</summary>
    public void DarkenImageColor(bool status)
    {
        if (playerImageUI != null) playerCardImage ??= playerImageUI.GetComponent<Image>();
        if (status)
        {
            if (!ColorUtility.TryParseHtmlString(DarkenedColor, out var grey))
            {
                Log.Error("Invalid color string");
                return;
            }
            if (playerImageUI != null) playerImageUI.Color = grey;
            if (playerCardImage != null) playerCardImage.Color = grey;
        }
        else
        {
            if (playerImageUI != null) playerImageUI.Color = Color.white;
            if (playerCardImage != null) playerCardImage.Color = Color.white;
        }
    }

    /// <summary>Runs the turn timer bar down from full to empty over <paramref name="duration"/> seconds.</summary>
    public IEnumerator AnimateProgressBar(float duration)
    {
        if (progressBarImage == null) yield break;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            progressBarImage.FillAmount = Math.Clamp(1f - elapsed / duration, 0f, 1f);
            yield return null;
            elapsed += Holdem.Engine.Time.deltaTime;
        }
        progressBarImage.FillAmount = 0f;
    }

    public void ResetProgressBar()
    {
        if (progressBarImage != null) progressBarImage.FillAmount = 0f;
    }
}
