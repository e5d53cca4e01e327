using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

/// <summary>A light at its object's position that fades to nothing at its range.</summary>
public sealed class PointLight : Component, IRegistered
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    /// <summary>
    /// A lamp of the level that neither moves nor changes once the scene is built: the renderer may
    /// work its light into the static surfaces once instead of every frame.
    /// </summary>
    public bool Fixed;

    private int _slot = -1;
    int IRegistered.Slot { get => _slot; set => _slot = value; }

    protected override void OnEnabled() => Scene.Service<RenderWorld>().Lights.Add(this);
    protected override void OnDisabled() => Object.Scene?.Service<RenderWorld>().Lights.Remove(this);
    protected override void OnDestroyed() => Object.Scene?.Service<RenderWorld>().Lights.Remove(this);
    protected override void OnCopied(CopyMap map) => _slot = -1;
}
