// The level controller and the sound controller publish themselves in static fields, as the game expects;
// tests of different scenes must therefore not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Every test starts from the state a fresh run starts from, whatever ran before it.
[assembly: Kerbside.Game.Tests.FreshSharedState]
