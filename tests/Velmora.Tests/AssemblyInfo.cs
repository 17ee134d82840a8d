// The game keeps process-wide static state; tests that touch it must not overlap.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
