// raylib's window and GL context are process-wide and belong to one thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
