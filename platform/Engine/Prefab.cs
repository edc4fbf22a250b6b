namespace Dumbwaiter.Engine;

/// <summary>A named object template: a builder that fills a fresh root each time it is instantiated.</summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;
    private readonly bool _rect;

    public Prefab(string name, Action<GameObject> build, bool rect = true)
    {
        Name = name;
        _build = build;
        _rect = rect;
    }

    public string Name { get; }

    internal GameObject Create(Transform? parent)
    {
        GameObject root = null!;
        World.Build(() =>
        {
            root = new GameObject(Name + "(Clone)", parent, _rect);
            _build(root);
        });
        return root;
    }
}
