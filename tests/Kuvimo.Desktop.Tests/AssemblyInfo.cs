// The window and the audio device are process-wide; tests that touch them run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
