// Engine state (Engine.Current, Time, Input, scenes) is static, so tests in one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
