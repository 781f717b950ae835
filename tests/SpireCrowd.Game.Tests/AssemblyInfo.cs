// The game keeps process-wide state in statics (profile, bridges, main game), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
