namespace Kiln.Services;

/// <summary>One progression event as the analytics service recorded it; <see cref="Time"/> is UTC.</summary>
public readonly record struct ProgressionEvent(DateTime Time, ProgressionStatus Status, string Progression1, string Progression2);
