// One test at a time: the current world, the log, the preferences store's folder and a few engine
// services (audio device, localization tables) are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// A test fails on an error line or a caught exception it did not expect (see TestLog).
[assembly: CheckLog]
