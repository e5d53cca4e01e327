using Vaultbreak.Engine.Core;

namespace Vaultbreak.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Multiplies the material colour for this renderer alone, so copies can fade on their own.</summary>
    public Color Tint = Color.White;
    public RenderLayer Layer = RenderLayer.Default;
    /// <summary>Never moves after the scene is built; the renderer may batch it with others of its material.</summary>
    public bool Static;

    private int _slot = -1;
    int IRegistered.Slot { get => _slot; set => _slot = value; }

    public Color FinalColor => (Material?.Color ?? Color.White) * Tint;

    public Bounds WorldBounds => Mesh == null ? default : Mesh.Bounds.Transformed(Transform.WorldMatrix);

    protected override void OnEnabled() => Scene.Service<RenderWorld>().Renderers.Add(this);
    protected override void OnDisabled() => Object.Scene?.Service<RenderWorld>().Renderers.Remove(this);
    protected override void OnDestroyed() => Object.Scene?.Service<RenderWorld>().Renderers.Remove(this);
    protected override void OnCopied(CopyMap map) => _slot = -1;
}
