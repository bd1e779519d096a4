namespace ModCompanion.Desktop.Tests;

/// <summary>Headless launches take the process's one launch slot, so these tests run one at a time.</summary>
[CollectionDefinition("services", DisableParallelization = true)]
public sealed class ServiceCollection;
