namespace Holdem.Engine.Scenes;

/// <summary>
/// A named builder of an object tree (a "prefab"): each instantiation builds a fresh copy, and its
/// components wake only once the whole copy is built.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> (a root of the active scene when null).</summary>
    public SceneObject Instantiate(SceneObject? parent = null) => SceneObject.Instantiate(this, parent);

    internal void Build(SceneObject root) => build(root);

    public override string ToString() => $"Template {Name}";
}
