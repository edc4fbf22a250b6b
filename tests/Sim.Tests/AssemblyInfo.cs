// The engine's state is static, as in the engine it stands in for: one host at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
