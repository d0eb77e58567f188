// Several tests run the whole game in this process, and the game's level controller lives in a static field:
// two games at once would share it. The end-to-end tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
