// Game code keeps class-wide state (settings, coins, shared instances), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
