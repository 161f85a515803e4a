// The game keeps its singletons (GameManager.instance and the rest) and a few flags (such as
// GameOverGUI.isGameOver) in static fields, one set per process; each test opens a game of its own,
// and two games open at once would take over each other's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// A test that fails keeps the recording of the games it opened (FailureRecordings).
[assembly: TestFramework("Tiltshot.Game.Tests.RecordingTestFramework", "Tiltshot.Game.Tests")]
