// The game's prices read its process-wide profile, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
