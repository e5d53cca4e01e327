using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;

namespace Vaultbreak.Game.frontend;

/// <summary>Shows or hides the frame-time read-out on its object as the settings say, also when changed mid-level.</summary>
public sealed class FrameTimeSetting : Component
{
    protected override void OnEnabled()
    {
        DesktopOptions.Changed += OnChanged;
        Apply();
    }

    protected override void OnDisabled() => DesktopOptions.Changed -= OnChanged;

    void OnChanged(string name) { if (name == DesktopOptions.ShowFrameTimeKey) Apply(); }

    void Apply()
    {
        if (GetComponent<UiText>() is { } text) text.Enabled = DesktopOptions.ShowFrameTime;
    }
}
