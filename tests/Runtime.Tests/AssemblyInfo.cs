// The engine of the running frame, the layer table and the content folder's layers are
// process-wide, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
