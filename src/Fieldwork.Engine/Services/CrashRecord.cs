namespace Fieldwork.Engine.Services;

/// <summary>One crash report as the simulated service recorded it.</summary>
public sealed record CrashRecord(string Type, string Message, bool Fatal, bool Uncaught, double Time);
