// Class-wide values of the app are process-wide, so hosts in this process run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
