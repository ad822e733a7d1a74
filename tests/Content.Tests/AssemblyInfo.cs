// Runtime.Current and the game's static Instance fields are process-wide, so content tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
