// The window tests share one display and one pointer, and every game window carries the same title: a test that
// looks for its window by that title, or drives the pointer, must not meet another test's window. One at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
