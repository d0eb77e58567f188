namespace Kerbside.Content.Tests.Scenes.Gameplay;

/// <summary>The level controller publishes itself in a static field, so gameplay scenes never run beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameplaySceneCollection
{
    public const string Name = "gameplay scene";
}
