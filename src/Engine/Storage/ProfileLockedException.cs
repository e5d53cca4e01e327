namespace Vaultbreak.Engine.Storage;

/// <summary>Another running copy of the game holds the profile folder.</summary>
public sealed class ProfileLockedException : IOException
{
    public ProfileLockedException(string folder, Exception? inner = null)
        : base($"The profile folder '{folder}' is in use by another running copy of Vaultbreak. " +
               "Close it, or start this one with a different --profile-dir.", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
