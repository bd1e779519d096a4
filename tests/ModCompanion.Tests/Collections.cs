namespace ModCompanion.Tests;

/// <summary>Launches share class-wide values, so app tests never run side by side.</summary>
[CollectionDefinition("app", DisableParallelization = true)]
public sealed class AppCollection;
