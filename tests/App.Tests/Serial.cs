// Runs of the app share the game's class-wide Ins fields, so the tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
