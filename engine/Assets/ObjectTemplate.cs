using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Assets;

/// <summary>An object template: a builder that returns a fresh object tree each time it is instantiated.</summary>
public sealed class ObjectTemplate(string name, Func<SceneObject> build)
{
    public string Name { get; } = name;

    public SceneObject Instantiate() => build();
}
