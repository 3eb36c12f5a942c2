// The host keeps process-wide state (the package cache, the preview flag), so the tests of this
// assembly run one at a time and each starts from a reset cache.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
