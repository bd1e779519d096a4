using ModCompanion.Engine.Core;

namespace ModCompanion.Engine.Tests;

/// <summary>A component that runs whatever routine a test hands it.</summary>
public sealed class Sequencer : Component
{
    public TimedSequence? Run(IEnumerable<Wait?> routine) => StartSequence(routine);
}
