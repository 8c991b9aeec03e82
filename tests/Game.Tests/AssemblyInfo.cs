// Tests share the engine's current world and the log, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// A test fails on an error line or a caught exception it did not expect (see TestLog).
[assembly: CheckLog]
