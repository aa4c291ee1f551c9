namespace Snowpack.Tests;

/// <summary>Tests that build game scenes share the game's process-wide static instances.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection;
