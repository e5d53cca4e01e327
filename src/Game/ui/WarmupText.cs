using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.ui;

/// <summary>Marks the text objects of the wave warm-up display; the wave manager finds them by this type.</summary>
public class WarmupText : Component
{
}
