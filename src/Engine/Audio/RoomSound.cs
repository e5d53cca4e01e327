using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Audio;

/// <summary>Puts the listener in this space's room while the space is switched on (a level layout, a hall of the showcase).</summary>
public sealed class RoomSound : Component
{
    public RoomAcoustics Room = RoomAcoustics.Default;

    protected override void OnEnabled() => SceneAudio.Of(Scene).Room = Room;
}
