namespace ModCompanion.Engine.Tests;

/// <summary>Launches share class-wide values, so their tests never run side by side.</summary>
[CollectionDefinition("launches", DisableParallelization = true)]
public sealed class LaunchCollection;
