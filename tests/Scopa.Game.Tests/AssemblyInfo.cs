// The game's match parameters are statics shared by every screen, so test classes run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
