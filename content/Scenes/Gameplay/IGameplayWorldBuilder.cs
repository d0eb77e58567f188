using Kerbside.Engine.Scenes;

namespace Kerbside.Content.Scenes.Gameplay;

/// <summary>Builds the world of the gameplay scene (ground, scenery, lighting, vehicles and level objects) and says where everything is.</summary>
public interface IGameplayWorldBuilder
{
    GameplayWorld Build(Scene scene);
}
