// The runtime is reached through process-wide statics, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
