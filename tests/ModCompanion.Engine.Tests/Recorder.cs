/*
 * Appends one tagged line to a list for each lifecycle hook that runs. Several instances can be
 * given the same Journal, and Tag then tells them apart, so a test reads the order across objects
 * from one list.
 */
using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.Tests;

/// <summary>A component that writes each hook it receives to a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "r";

    public Action? OnFrameAction { get; set; }

    protected override void OnActivate() => Journal.Add($"{Tag}:activate");

    protected override void OnFirstRun() => Journal.Add($"{Tag}:first");

    protected override void OnFrame()
    {
        Journal.Add($"{Tag}:frame");
        // Runs after the journal line, so whatever the action triggers is recorded behind this
        // frame's own entry.
        OnFrameAction?.Invoke();
    }

    protected override void OnDeactivate() => Journal.Add($"{Tag}:deactivate");

    protected override void OnDestroy() => Journal.Add($"{Tag}:destroy");
}
