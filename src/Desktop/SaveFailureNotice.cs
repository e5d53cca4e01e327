using Vaultbreak.Desktop.Backends;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Storage;

namespace Vaultbreak.Desktop;

/// <summary>
/// Tells the player, in the window, when their progress could not be saved (a full disk, a folder
/// that cannot be written) and again when saving works once more. The profile's writer finds out on
/// its own thread; this looks at its answer once a frame, on the main thread.
/// </summary>
public sealed class SaveFailureNotice : IFrameHook
{
    public const float NoticeSeconds = 8f;

    private readonly ProfileStore _store;
    private readonly NativeDialogs _dialogs;
    private readonly EngineLog _log;
    private string? _shown;

    public SaveFailureNotice(ProfileStore store, NativeDialogs dialogs, EngineLog log)
    {
        _store = store;
        _dialogs = dialogs;
        _log = log;
    }

    public void FrameStarting(Runtime runtime)
    {
        var error = _store.LastWriteError;
        if (ReferenceEquals(error, _shown)) return;
        if (error != null && error != _shown)
        {
            _dialogs.ShowToast(Text(_store.Folder, error), NoticeSeconds);
            _log.Error($"Progress not saved to {_store.Folder}: {error}");
        }
        else if (error == null) _dialogs.ShowToast("Progress saved again.", NativeDialogs.ToastSeconds);
        _shown = error;
    }

    public static string Text(string? folder, string error) => $"Progress NOT saved to {folder}: {error}";
}
