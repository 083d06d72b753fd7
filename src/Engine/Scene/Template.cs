namespace TapRally.Engine;

/// <summary>
/// A stored object tree ("prefab"): a named builder that fills a fresh root object. Each copy's
/// root is named "&lt;name&gt;(Clone)". Template identity is the template object itself.
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> _build;

    /// <param name="name">Name of the template; copies are named after it.</param>
    /// <param name="build">Fills the root (children, components, fields). It runs inside a build, so the components it adds are created once the whole tree stands.</param>
    /// <param name="isUi">The root and its children carry rectangle transforms.</param>
    public Template(string name, Action<GameObject> build, bool isUi = false)
    {
        Name = name;
        _build = build;
        IsUi = isUi;
    }

    public string Name { get; }

    public bool IsUi { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => Name;
}
