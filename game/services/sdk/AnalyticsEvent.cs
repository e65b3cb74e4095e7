namespace Windlark.Service.Sdk;

/// <summary>One event as an SDK hands it to the journal: its kind, its step (under the SDK's own name for it) and its one or two texts.</summary>
internal readonly record struct AnalyticsEvent(string Kind, string? StatusField, string? Status, string First, string? Second = null);
