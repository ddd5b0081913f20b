// The game's registrations (GameManager.Instance, GameData.onInitialized, DevMode) are static: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
