namespace BlastArena.App;

/// <summary>A command-line option that the content cannot serve, such as a level that does not exist; the run ends with exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
