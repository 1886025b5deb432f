// The engine runs one world at a time (static clocks, registries, singletons), so the cases of this
// assembly run one after another; the test assemblies themselves still run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
