namespace BlastArena.Desktop;

/// <summary>
/// No usable window could be opened: the display could not be reached, or the window it gave has no GL
/// context that draws. A failure of input and output with the display, so a run reports it as it does
/// any other such failure, in one line.
/// </summary>
public sealed class WindowException(string reason) : IOException("no usable window could be opened: " + reason);
