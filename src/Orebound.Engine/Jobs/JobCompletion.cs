namespace Orebound.Engine.Jobs;

/// <summary>A background job seen done: in which frame, which job (by its number in the run) and what it was.</summary>
public readonly record struct JobCompletion(long Frame, int JobId, string Name);
