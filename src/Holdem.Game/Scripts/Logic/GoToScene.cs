using Holdem.Engine.Scenes;
using Holdem.Game.Multiplayer.Auth;

namespace Holdem.Game.Logic;

/// <summary>A button's component that opens a scene for signed-in players, and the sign-in panel for everyone else.</summary>
public sealed class GoToScene : Behaviour
{
    public string sceneName = "";

    public void GoTo()
    {
        if (string.IsNullOrEmpty(AuthManager.Instance?.userID))
        {
            UIHandler.Instance?.EnableLoginTab();
            return;
        }
        SceneManager.LoadScene(sceneName);
    }
}
