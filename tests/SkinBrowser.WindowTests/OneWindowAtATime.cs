// The app's windows share one X display with no window manager, and a window that opens can take the desktop's
// focus from another; the app holds its permission queue while it lacks focus, so two runs side by side could
// stall each other. One window test runs at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
