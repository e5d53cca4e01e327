using Vaultbreak.Content.Sounds;

namespace Vaultbreak.Content.Tests.Sounds;

/// <summary>One library for the whole sound test collection, so each clip is generated once.</summary>
public sealed class LibraryFixture
{
    public SoundLibrary Library { get; } = new(seed: 1);
}

[CollectionDefinition("sounds")]
public sealed class SoundsCollection : ICollectionFixture<LibraryFixture>;
