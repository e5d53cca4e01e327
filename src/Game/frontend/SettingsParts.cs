using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.frontend;

/// <summary>What the settings builder made: the dialog (the object to show), its two components and the controls screen.</summary>
public sealed class SettingsParts
{
    public SceneObject Dialog = null!;
    public MySettings Settings = null!;
    public SettingsPanel Panel = null!;
    public ControlsScreen Controls = null!;
    public UiButton Close = null!;
}

/// <summary>Marks the controls screen's back button, for the menu's Esc.</summary>
public sealed class ControlsBackButton : Component
{
    public UiButton button = null!;
}

/// <summary>Writes a slider's value beside it, only when the shown value changes.</summary>
public sealed class SliderReadout : Component
{
    public UiSlider slider = null!;
    public UiText text = null!;
    public Func<float, string> format = v => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    float shown = float.NaN;

    protected override void OnInterfacePass()
    {
        if (slider == null || text == null || slider.Value == shown) return;
        shown = slider.Value;
        text.Text = format(shown);
    }
}

/// <summary>Lights the off half of a switch while it is off, and darkens the text on whichever half is lit.</summary>
public sealed class SwitchFace : Component
{
    public UiToggle toggle = null!;
    public UiImage offLit = null!;
    public UiText offText = null!, onText = null!;
    static readonly Color LitText = new(0.08f, 0.07f, 0.05f);
    static readonly Color UnlitText = new(0.6f, 0.62f, 0.68f);

    protected override void OnInterfacePass()
    {
        if (toggle == null) return;
        bool on = toggle.IsOn;
        offLit.Enabled = !on;
        offText.Color = on ? UnlitText : LitText;
        onText.Color = on ? LitText : UnlitText;
    }
}
