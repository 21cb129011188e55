// Singletons and the shared clock make scenes process-wide; run test classes one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
