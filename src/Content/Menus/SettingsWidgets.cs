using Vaultbreak.Game.frontend;
using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;
using static Vaultbreak.Content.Menus.MenuWidgets;

namespace Vaultbreak.Content.Menus;

/// <summary>
/// The settings rows: a caption on the left, then a slider with its value written beside it, or a
/// switch that shows both of its states with the chosen one lit. Positions are the row's centre.
/// </summary>
public static class SettingsWidgets
{
    public const float CaptionWidth = 230f, ControlWidth = 230f, ValueWidth = 100f, RowHeight = 46f;
    public static readonly Color Track = new(0.25f, 0.26f, 0.3f);
    public static readonly Color Unlit = new(0.16f, 0.17f, 0.21f);

    static void Caption(Scene scene, Transform parent, string name, string caption, Vector2 row) =>
        Label(scene, parent, name + " Label", caption, row + new Vector2(-(ControlWidth + CaptionWidth) * 0.5f - 20f, 0f),
            new Vector2(CaptionWidth, RowHeight), MenuFont.Label, Ink, TextAlign.MiddleRight);

    /// <summary>A slider from <paramref name="min"/> to <paramref name="max"/> with its value written by <paramref name="format"/>.</summary>
    public static UiSlider Slider(Scene scene, Transform parent, string name, string caption, Vector2 row, float min, float max,
        Func<float, string> format, Action onChanged, bool wholeNumbers = false)
    {
        Caption(scene, parent, name, caption, row);
        var o = scene.CreateObject(name, parent);
        Place(o, row, new Vector2(ControlWidth, 30f));
        // The face catches the pointer over the whole row height; the track inside is drawn thin.
        o.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.001f);
        var track = scene.CreateObject("Track", o.Transform);
        Place(track, Vector2.Zero, new Vector2(ControlWidth, 14f));
        var trackImage = track.AddComponent<UiImage>();
        trackImage.Color = Track;
        trackImage.RaycastTarget = false;
        var fill = scene.CreateObject("Fill", track.Transform);
        fill.AddComponent<UiRect>().Stretch();
        var fillImage = fill.AddComponent<UiImage>();
        fillImage.Color = Brass;
        fillImage.RaycastTarget = false;
        var handle = scene.CreateObject("Handle", o.Transform);
        var hr = handle.AddComponent<UiRect>();
        // Anchored over the slider's full height: the size adds to that.
        hr.SizeDelta = new Vector2(16f, 0f);
        var handleImage = handle.AddComponent<UiImage>();
        handleImage.Color = Ink;
        handleImage.RaycastTarget = false;
        var s = o.AddComponent<UiSlider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.KeyStep = wholeNumbers ? 1f / MathF.Max(1f, max - min) : 0.05f;
        s.FillRect = fill.GetComponent<UiRect>();
        s.HandleRect = hr;
        s.HighlightedColor = new Color(1.2f, 1.2f, 1.2f);
        s.SelectedColor = new Color(1.3f, 1.3f, 1.3f);
        s.OnValueChanged += _ => onChanged();
        var value = Label(scene, parent, name + " Value", "", row + new Vector2(ControlWidth * 0.5f + 14f + ValueWidth * 0.5f, 0f),
            new Vector2(ValueWidth, RowHeight), MenuFont.Label, Brass, TextAlign.MiddleLeft);
        var readout = o.AddComponent<SliderReadout>();
        readout.slider = s;
        readout.text = value;
        readout.format = format;
        return s;
    }

    /// <summary>A choice among <paramref name="count"/> named entries, as a stepped slider that writes the chosen entry's name.</summary>
    public static UiSlider Choice(Scene scene, Transform parent, string name, string caption, Vector2 row, int count,
        Func<int, string> entry, Action onChanged) =>
        Slider(scene, parent, name, caption, row, 0f, Math.Max(1, count - 1), v => entry((int)MathF.Round(v)), onChanged, wholeNumbers: true);

    /// <summary>A two-state switch: both states are written side by side and the chosen one is lit.</summary>
    public static UiToggle Switch(Scene scene, Transform parent, string name, string caption, Vector2 row, string off, string on, Action onChanged)
    {
        Caption(scene, parent, name, caption, row);
        var o = scene.CreateObject(name, parent);
        Place(o, row, new Vector2(ControlWidth, 36f));
        o.AddComponent<UiImage>().Color = Unlit;
        UiImage Half(string part, float x)
        {
            var h = scene.CreateObject(part, o.Transform);
            Place(h, new Vector2(x, 0f), new Vector2(ControlWidth * 0.5f - 4f, 30f));
            var img = h.AddComponent<UiImage>();
            img.Color = Brass;
            img.RaycastTarget = false;
            return img;
        }
        var offLit = Half("Off Lit", -ControlWidth * 0.25f);
        var onLit = Half("On Lit", ControlWidth * 0.25f);
        var offText = Label(scene, o.Transform, "Off", off, new Vector2(-ControlWidth * 0.25f, 0f), new Vector2(ControlWidth * 0.5f, 36f), MenuFont.Hint, Ink);
        var onText = Label(scene, o.Transform, "On", on, new Vector2(ControlWidth * 0.25f, 0f), new Vector2(ControlWidth * 0.5f, 36f), MenuFont.Hint, Ink);
        var t = o.AddComponent<UiToggle>();
        t.CheckMark = onLit;
        t.HighlightedColor = new Color(1.3f, 1.3f, 1.3f);
        t.SelectedColor = new Color(1.45f, 1.45f, 1.45f);
        t.SetWithoutNotify(false);
        t.OnValueChanged += _ => onChanged();
        var face = o.AddComponent<SwitchFace>();
        face.toggle = t;
        face.offLit = offLit;
        face.offText = offText;
        face.onText = onText;
        return t;
    }
}

