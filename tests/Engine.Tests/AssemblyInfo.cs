using Xunit;

// The engine keeps one ambient host; tests that create hosts must not run at the same time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
