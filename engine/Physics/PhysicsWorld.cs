using Kerbside.Engine.Scenes;

namespace Kerbside.Engine.Physics;

/// <summary>The physics world of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Advances the world by one fixed step: wheels, the solver, then trigger and contact events.</summary>
    internal void Step(float dt)
    {
    }

    public void Dispose()
    {
    }
}
