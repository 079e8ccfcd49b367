using Holdem.Engine.Scenes;

namespace Holdem.Networking;

/// <summary>
/// The templates networked objects are spawned from, by name. Every runtime registers the same
/// builders, so a member builds the same object the host spawned.
/// </summary>
public sealed class NetworkTemplates
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public void Register(Template template) => templates[template.Name] = template;

    public bool Contains(string name) => templates.ContainsKey(name);

    public bool TryGet(string name, out Template? template) => templates.TryGetValue(name, out template);
}
