/*
 * Builds authored scenes through SceneHarness and checks the wiring between components and the
 * objects their fields point at. References walks the scene by reflection, and Members,
 * IsReference and ElementType decide which fields count. The naming test turns each reference into
 * an expected object name, gathers the names per target and compares them once the walk is over. A
 * second test looks up the lobby's controls by name, since a reference walk cannot tell that a
 * wanted control is absent.
 */
using System.Collections;
using System.Reflection;
using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Game.Scenes;

namespace Holdem.Game.Tests.Scenes;

/// <summary>
/// Every authored scene builds without a window, and every object a component's field points at
/// exists in it, named after the field (list fields name their items field_0, field_1, ...).
/// </summary>
public class SceneReferenceTests
{
    /// <summary>
    /// xUnit runs the naming test once per scene name, so a broken scene fails under its own name.
    /// </summary>
    public static TheoryData<string> LobbyScenes => new() { NetworkCheckScene.Name, LobbyScene.Name, LobbyRoomScene.Name };

    /// <summary>Fields that stay empty in these scenes by design.</summary>
    private static readonly HashSet<string> UnsetByDesign = new();

    /// <summary>References whose object's name is fixed elsewhere: the panel copied from its template keeps the template's name.</summary>
    private static readonly Dictionary<string, string> NamedOtherwise = new()
    {
        ["NetworkCheckManager.noInternetPanelInstance"] = "NoInternetPanel",
    };

    [Theory]
    [MemberData(nameof(LobbyScenes))]
    public void Scene_builds_and_every_referenced_object_exists_and_is_named_after_its_field(string sceneName)
    {
        // References is a lazy iterator, so its scene walk and field reads happen during the loop,
        // inside the rt.Enter() scope.
        using var rt = SceneHarness.Start(sceneName);
        var problems = new List<string>();
        // Maps each target to the names its references would give it. The comparison waits until
        // the walk ends, because an object shared by two fields needs to match only one of them.
        var acceptable = new Dictionary<SceneObject, List<string>>();
        using (rt.Enter())
        {
            foreach (var (component, member, value, index) in References(rt))
            {
                // Uses the component's runtime type, not the type that declares the field, so an
                // inherited field is listed in the two exception tables under the concrete class.
                // The index is left out, so one entry covers a whole list.
                string field = $"{component.GetType().Name}.{member.Name}";
                string where = field + (index >= 0 ? $"[{index}]" : "");
                var target = value switch
                {
                    SceneObject o => o,
                    Component c => c.IsAlive ? c.SceneObject : null,
                    _ => null,
                };
                // A destroyed object counts as unset, just like null.
                if (target == null || !target.IsAlive)
                {
                    if (!UnsetByDesign.Contains(field)) problems.Add($"{where} is not set");
                    continue;
                }
                // A field that points at its own component's object says nothing about that
                // object's name.
                if (target == component.SceneObject) continue;
                // A fixed name wins over the index rule; otherwise item 2 of a field "buttons"
                // must be called "buttons_2".
                string expected = NamedOtherwise.TryGetValue(field, out var fixedName) ? fixedName
                    : index >= 0 ? $"{member.Name}_{index}" : member.Name;
                if (!acceptable.TryGetValue(target, out var names)) acceptable[target] = names = new List<string>();
                names.Add(expected);
            }
        }
        // An object two fields point at (the withdraw form's fields and its guard) may carry either name;
        // a child whose name another part fixes ("NetworkUI", "LoadingImage") differs only in letter case.
        foreach (var (target, names) in acceptable)
            if (!names.Any(n => string.Equals(n, target.Name, StringComparison.OrdinalIgnoreCase)))
                problems.Add($"'{target.Name}' is referenced as {string.Join(", ", names)}");
        // Problems are collected rather than asserted one by one, so a single run lists them all.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Lobby_has_the_named_controls_of_the_whole_journey()
    {
        using var rt = SceneHarness.Start(LobbyScene.Name);
        using (rt.Enter())
        {
            string[] names =
            {
                "Canvas", "EnableLoginTab", "EnableSignUpTab", "LogOut", "SignUp_Username", "SignUp_Password", "SignUp_Btn",
                "LogIn_Username", "LogIn_Password", "Login_Btn", "feedbackUI", "profileNameUI", "userMoneyUI",
                "UnAuthenticatedPanel", "AuthenticatedPanel", "logIn_Panel", "signUp_Panel",
                "DepositUI", "Deposit_PhoneNumber_InputField", "Deposit_Amount_InputField", "Deposit_ResponseUI", "Deposit_BalanceUI",
                "DepositBtn", "DepositLoading", "WithdrawUI", "Withdraw_PhoneNumber_InputField", "Withdraw_Amount_InputField",
                "Withdraw_ResponseUI", "Withdraw_BalanceUI", "WithdrawBtn", "WithdrawLoading",
                "popUpUI", "buyInUI", "buyInHeader", "buyInBalanceUI", "buyInPriceUI", "confirmBuyIn", "cannotBuyIn",
                "processingBuyIn", "BuyIn_feedbackUI", "spinButtons_0", "spinButtons_1", "spinButtons_2",
                "buttons_0", "buttons_1", "buttons_2", "sections_0", "sections_1", "sections_2",
            };
            var missing = names.Where(n => rt.Scenes.FindIncludingInactive(n) == null).ToList();
            Assert.Empty(missing);
            // multiplayerProcessingBuyIn is not in the list above, so its existence is tested only
            // here.
            foreach (var busy in new[] { "DepositLoading", "WithdrawLoading", "processingBuyIn", "multiplayerProcessingBuyIn" })
                Assert.NotNull(rt.Scenes.FindIncludingInactive(busy)!.FindChild("LoadingImage"));
        }
    }

    /// <summary>Every reference from a game component (a type of the game's own assembly) to a scene object or component.</summary>
    internal static IEnumerable<(Component Owner, MemberInfo Member, object? Value, int Index)> References(Runtime rt)
    {
        var gameAssembly = typeof(LobbyScene).Assembly;
        foreach (var root in rt.Scenes.AllRoots())
            foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                var type = component.GetType();
                // Skips engine components and the game's own types that share ShowWith's
                // namespace.
                if (type.Assembly != gameAssembly || type.Namespace == typeof(ShowWith).Namespace) continue;
                foreach (var (member, memberType, value) in Members(component))
                {
                    if (IsReference(memberType))
                    {
                        // Index -1 marks a single field, which keeps "[i]" out of messages and
                        // expected names.
                        yield return (component, member, value, -1);
                    }
                    else if (ElementType(memberType) is { } element && IsReference(element) && value is IEnumerable items)
                    {
                        // A null item is still yielded with its index, so it is reported as
                        // "field[i] is not set"; an empty list yields nothing.
                        int i = 0;
                        foreach (var item in items) yield return (component, member, item, i++);
                    }
                }
            }
    }

    private static IEnumerable<(MemberInfo, Type, object?)> Members(Component component)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        // DeclaredOnly returns a type's own fields, so the walk up the base types meets each field
        // once. It stops before Component and Behaviour to leave out the engine's fields.
        for (var t = component.GetType(); t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(flags)) yield return (f, f.FieldType, f.GetValue(component));
        }
    }

    private static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// A dictionary has two type arguments and a string is not generic, so both give null and are
    /// not searched for references.
    /// </summary>
    private static Type? ElementType(Type t) =>
        t.IsArray ? t.GetElementType() : t.IsGenericType && t.GetGenericArguments().Length == 1 && typeof(IEnumerable).IsAssignableFrom(t) ? t.GetGenericArguments()[0] : null;
}
