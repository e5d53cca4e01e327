/*
 * Keeps two independent pieces of state, a timed notice and an open flag for the exit dialog, and
 * turns them into draw commands and input handling. The Show methods only set that state; Update
 * runs the notice down, Press and KeyPressed can close the dialog, and Draw paints whatever is set
 * at that moment. Button rectangles are worked out afresh from the screen size, and Press tests
 * the same ones Draw paints, so both need the same screen value.
 */
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Input;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Platform.Native;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// The native utility's dialogs drawn in the game window: a short notice at the bottom of the screen,
/// and the exit dialog ("Quit Vaultbreak?") whose Quit button ends the run and Stay (or Esc) closes it.
/// </summary>
public sealed class NativeDialogs : INativeUi, IScreenPopup
{
    public const float ToastSeconds = 2.5f;
    public const string ExitQuestion = "Quit Vaultbreak?";

    private readonly Action _quit;

    public NativeDialogs(Action quit) => _quit = quit;

    public bool ExitDialogOpen { get; private set; }
    public string? Toast { get; private set; }
    public float ToastLeft { get; private set; }
    public bool HoldsInput => ExitDialogOpen;

    public void ShowExitDialog() => ExitDialogOpen = true;

    public void ShowToast(string text) => ShowToast(text, ToastSeconds);

    /// <summary>
    /// Holds one notice at a time: a new text replaces the current one and restarts the clock. With
    /// zero seconds the next Update clears it.
    /// </summary>
    public void ShowToast(string text, float seconds)
    {
        Toast = text;
        ToastLeft = seconds;
    }

    public void Update(float realDelta)
    {
        if (Toast == null) return;
        ToastLeft -= realDelta;
        if (ToastLeft <= 0f) { Toast = null; ToastLeft = 0f; }
    }

    public static (Vector2 pos, Vector2 size) Panel(Vector2 screen)
    {
        float s = PopupScale.Of(screen);
        var size = new Vector2(480f, 220f) * s;
        return ((screen - size) * 0.5f, size);
    }

    public static (Vector2 pos, Vector2 size) QuitButton(Vector2 screen)
    {
        var (p, size) = Panel(screen);
        float s = PopupScale.Of(screen);
        // At scale 1 the button spans x 50 to 220 and y 140 to 196 of the 480 by 220 panel.
        return (p + new Vector2(size.X * 0.5f - 190f * s, size.Y - 80f * s), new Vector2(170f, 56f) * s);
    }

    public static (Vector2 pos, Vector2 size) StayButton(Vector2 screen)
    {
        var (p, size) = Panel(screen);
        float s = PopupScale.Of(screen);
        // At scale 1 this spans x 260 to 430, leaving 40 between the buttons and 50 to either side
        // of the panel.
        return (p + new Vector2(size.X * 0.5f + 20f * s, size.Y - 80f * s), new Vector2(170f, 56f) * s);
    }

    public bool Press(Vector2 point, Vector2 screen)
    {
        if (!ExitDialogOpen) return false;
        // The flag drops before the callback runs, so code called from there already sees the
        // dialog closed.
        if (QuitButton(screen).Contains(point)) { ExitDialogOpen = false; _quit(); }
        else if (StayButton(screen).Contains(point)) ExitDialogOpen = false;
        // A modal dialog takes every press, on it or beside it.
        return true;
    }

    public void KeyPressed(Key key)
    {
        if (ExitDialogOpen && key == Key.Escape) ExitDialogOpen = false;
    }

    public void Draw(DrawList2D list, Vector2 screen)
    {
        float s = PopupScale.Of(screen);
        if (Toast != null)
        {
            // Fades over its last half second.
            float a = Math.Clamp(ToastLeft / 0.5f, 0f, 1f);
            // On a narrow screen the width gives way to keep a scaled margin of 16 on either side.
            var size = new Vector2(MathF.Min(screen.X - 32f * s, 640f * s), 56f * s);
            var pos = new Vector2((screen.X - size.X) * 0.5f, screen.Y - size.Y - 72f * s);
            list.Rect(pos, size, new Color(0.1f, 0.1f, 0.1f, 0.85f * a));
            list.Text(Toast, pos, size, 22f * s, new Color(1f, 1f, 1f, a), TextAlign.MiddleCenter);
        }
        if (!ExitDialogOpen) return;
        // Added after the notice, so the dimming also falls over one that is still showing.
        list.Rect(Vector2.Zero, screen, new Color(0f, 0f, 0f, 0.6f));
        var (p, ps) = Panel(screen);
        list.Rect(p, ps, new Color(0.16f, 0.17f, 0.2f, 0.97f));
        list.Rect(p, new Vector2(ps.X, 6f * s), new Color(0.95f, 0.7f, 0.2f));
        list.Text(ExitQuestion, p + new Vector2(0f, 30f * s), new Vector2(ps.X, 60f * s), 34f * s, Color.White, TextAlign.MiddleCenter);
        Button(list, QuitButton(screen), "Quit", new Color(0.75f, 0.2f, 0.18f), s);
        Button(list, StayButton(screen), "Stay", new Color(0.25f, 0.5f, 0.3f), s);
    }

    internal static void Button(DrawList2D list, (Vector2 pos, Vector2 size) r, string label, Color color, float s)
    {
        list.Rect(r.pos, r.size, color);
        list.Text(label, r.pos, r.size, 26f * s, Color.White, TextAlign.MiddleCenter);
    }
}
