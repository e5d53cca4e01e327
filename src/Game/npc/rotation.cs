using System.Numerics;
using Vaultbreak.Engine.Core;

namespace Vaultbreak.Game.npc;

/// <summary>Spins its object about its own up axis.</summary>
public sealed class rotation : Component
{
    public float speed;

    protected override void EveryFrame() => Transform.Rotate(new Vector3(0f, speed * Clock.DeltaTime, 0f));
}
