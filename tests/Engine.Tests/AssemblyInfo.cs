// The windowing and audio layers start process-wide native subsystems that must not be brought up from two threads at
// once, so the engine's test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
