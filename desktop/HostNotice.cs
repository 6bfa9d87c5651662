namespace BlastArena.Desktop;

/// <summary>
/// Text the window shows over the game: a short toast at the top (<see cref="IsError"/> false), or a panel of
/// errors across the top that stays while it is returned. <see cref="Lines"/> come below the <see cref="Title"/>
/// in smaller letters, each wrapped to the window's width.
/// </summary>
public sealed record HostNotice(string Title, IReadOnlyList<string> Lines, bool IsError);
