using Holdem.Engine;
using Holdem.Engine.Scenes;

namespace Holdem.Game;

/// <summary>
/// The rule of the components that outlive their scene (the account, the wallet, the selected game,
/// the session manager): the first copy is kept across scene loads; when "Lobby" is entered again its
/// own copy replaces the old one; a second copy in any other scene destroys itself.
/// </summary>
public static class LongLived
{
    public const string LobbyScene = "Lobby";

    public enum Claim
    {
        /// <summary>No live copy existed: this one is the instance now.</summary>
        First,
        /// <summary>The lobby's new copy took the place of the old one, which is being destroyed.</summary>
        Replaced,
        /// <summary>A copy was already live outside the lobby: this one is being destroyed.</summary>
        Discarded,
    }

    /// <summary>Applies the rule from a component's <c>Awake</c>.</summary>
    public static Claim Take<T>(T self, PerRuntime<T?> instance) where T : Component
    {
        var runtime = self.Runtime;
        var live = instance.Get(runtime);
        var claim = Claim.First;
        if (live != null && live != self && live.IsAlive && !live.SceneObject.IsDestroying)
        {
            if (runtime.Scenes.ActiveScene.Name != LobbyScene)
            {
                self.SceneObject.Destroy();
                return Claim.Discarded;
            }
            live.SceneObject.Destroy();
            claim = Claim.Replaced;
        }
        instance.Set(runtime, self);
        // Only a root object can be kept across scenes; the component never takes its scene's canvas along.
        if (self.SceneObject.Parent != null) self.SceneObject.SetParent(null);
        SceneObject.DontDestroyOnLoad(self.SceneObject);
        return claim;
    }

    /// <summary>From <c>OnDestroy</c>: forgets the instance when it is this component.</summary>
    public static void Release<T>(T self, PerRuntime<T?> instance) where T : Component
    {
        if (instance.Get(self.Runtime) == self) instance.Set(self.Runtime, null);
    }
}
