// In-process runs of the app share the game's static state (the level being played, the home
// controller), so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
