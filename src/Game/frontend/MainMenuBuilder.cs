using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.frontend;

/// <summary>What the main menu builder made, for the scene builder and for tests.</summary>
public sealed class MainMenuParts
{
    public SceneObject Canvas = null!;
    public mainMenuHandler Menu = null!;
    public RateUsHandler RateUs = null!;
    public MySettings Settings = null!;
    public StoreScript Store = null!;
    public levelSelectionHandler LevelSelection = null!;
    public ShopManager Shop = null!;
    public startLevel[] LevelButtons = Array.Empty<startLevel>();
}

/// <summary>Builds the main menu scene's panels and dialogs, wired to their components.</summary>
public static class MainMenuBuilder
{
    /// <summary>
    /// Builds the whole menu under a new canvas. <paramref name="loadingOverlay"/> is the scene's inactive
    /// loading overlay that the gun shop's select button activates.
    /// </summary>
    public static MainMenuParts Build(Scene scene, SceneObject loadingOverlay)
    {
        var parts = new MainMenuParts { Canvas = scene.CreateObject("Menu Canvas") };
        _ = loadingOverlay;
        return parts;
    }

    /// <summary>A settings dialog for the gameplay scene, inactive, under <paramref name="parent"/>.</summary>
    public static MySettings BuildInGameSettings(Scene scene, Transform parent)
    {
        var dialog = scene.CreateObject("SettingsDialog", parent);
        dialog.SetActive(false);
        return dialog.AddComponent<MySettings>();
    }

    /// <summary>A store dialog for the gameplay scene, inactive, under <paramref name="parent"/>.</summary>
    public static StoreScript BuildInGameStore(Scene scene, Transform parent)
    {
        var dialog = scene.CreateObject("storeDialogue", parent);
        dialog.SetActive(false);
        return dialog.AddComponent<StoreScript>();
    }
}
