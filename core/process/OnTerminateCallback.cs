namespace Quorvel.Core.Runtime.Process;

/// <summary>Called when a process terminates, after its termination hook.</summary>
public delegate void OnTerminateCallback();
