// The engine has one current host and static clocks: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Each of the game's test projects runs its own part of these tests (TestParts).
[assembly: TestFramework("Kelvaro.Tests.PartTestFramework", "Kelvaro.Game.Tests")]
// No test touches the user's own data folder: it is pointed at an empty one, which must stay empty.
[assembly: Kelvaro.Testing.UserDataSentinel]
