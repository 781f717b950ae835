// The runtime is reached through process-wide statics (Time, Input, SceneManager), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
