namespace Vaultbreak.Content.Tests;

// Tests that set the cross-scene values run one at a time.
[CollectionDefinition("static game state", DisableParallelization = true)]
public sealed class StaticGameState;
