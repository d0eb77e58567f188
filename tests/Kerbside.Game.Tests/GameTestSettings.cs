// The level controller and the sound controller publish themselves in static fields, as the game expects;
// tests of different scenes must therefore not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
