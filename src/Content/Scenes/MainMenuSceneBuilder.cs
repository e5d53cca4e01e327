using System.Numerics;
using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Menus;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Game.frontend;
using Vaultbreak.Game.services;

namespace Vaultbreak.Content.Scenes;

/// <summary>
/// The main menu scene: the sound manager with the menu music, the front end's panels and dialogs,
/// the loading overlay, the daily reminder, and the levels not designed yet marked as coming soon.
/// </summary>
public sealed class MainMenuSceneBuilder : ISceneBuilder
{
    public const int ReminderHours = 24;
    public const string ReminderText = "The vault won't crack itself. Zorelle is waiting!";

    public void Build(Scene scene, object? prepared)
    {
        var sounds = GameSounds.Manager(scene, withMenuMusic: true);
        var loading = LoadingOverlay.Build(scene);
        var parts = MainMenuBuilder.Build(scene, sounds, loading);
        var consent = Vaultbreak.Content.Menus.ConsentPanel.Build(scene, parts.Canvas.Transform);
        // Registered last, so while it asks it is the keyboard's topmost screen too; Esc makes no choice for the player.
        parts.Keyboard.AddScreen(consent.Object, null);
        // Every visit to the menu moves the one pending reminder a day ahead.
        var reminder = scene.CreateObject("Daily Reminder").AddComponent<DailyNotification>();
        reminder.Hours = ReminderHours;
        reminder.MessageText = ReminderText;
        for (int i = 0; i < parts.LevelButtons.Length; i++)
        {
            LevelTiles.ShowName(parts.LevelButtons[i].Object, TitleOf(i));
            if (!LevelLibrary.IsDesigned(i)) MarkComingSoon(scene, parts.LevelButtons[i].Object);
        }
    }

    private static string[]? _titles;

    // Read once: the menu is built on every visit and the titles never change in a run.
    private static string TitleOf(int index)
    {
        var titles = _titles ??= new string[LevelLibrary.Count];
        if (titles[index] != null) return titles[index];
        try { titles[index] = LevelLibrary.Load(index).Title; }
        catch (LevelFileException) { titles[index] = ""; }
        return titles[index];
    }

    /// <summary>A level still being built: its button cannot be pressed and says so, instead of starting an empty room.</summary>
    public static void MarkComingSoon(Scene scene, SceneObject button) => LevelTiles.MarkComingSoon(button);
}
