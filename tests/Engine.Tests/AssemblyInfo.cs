// Test classes run side by side: each test's worlds, log record, save folder and services are its
// own. The few that change process-wide settings join the ProcessWide collection, which runs alone.
// A test fails on an error line or a caught exception it did not expect (see TestLog).
[assembly: CheckLog]
