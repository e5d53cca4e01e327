using System.Numerics;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Desktop.Backends;

/// <summary>
/// What one camera draws this frame, sorted into its passes: the opaque world (static batches and
/// loose renderers, near first), see-through surfaces (far first), the first-person layer and
/// overlays. Filled once per camera before anything is drawn, so the passes only draw.
/// </summary>
internal sealed class CameraDraws
{
    /// <param name="Brightest">For a baked batch, its brightest baked light (the shader may then leave out the roll-off).</param>
    public readonly record struct Opaque(float Dist, Mesh Mesh, Material Material, Color Color, Matrix4x4 World, Bounds Bounds, bool Baked, float Brightest = 0f);

    public readonly List<Opaque> Opaques = new();
    public readonly List<(float dist, MeshRenderer r)> SeeThrough = new();
    public readonly List<MeshRenderer> FirstPerson = new();
    public readonly List<MeshRenderer> Overlay = new();

    private static readonly Comparison<Opaque> NearFirst = (a, b) => a.Dist.CompareTo(b.Dist);
    private static readonly Comparison<(float dist, MeshRenderer r)> FarFirst = (a, b) => b.dist.CompareTo(a.dist);

    public void Collect(Camera cam, in Frustum frustum, Vector3 eye, IReadOnlyList<StaticBatches.Batch> batches, Registry<MeshRenderer> renderers)
    {
        Opaques.Clear(); SeeThrough.Clear(); FirstPerson.Clear(); Overlay.Clear();
        // By index: the batches are handed out as a read-only list, whose enumerator would be boxed every frame.
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (cam.Shows(b.ObjectLayer) && frustum.Intersects(b.Bounds))
                Opaques.Add(new Opaque(NearestDistanceSquared(eye, b.Bounds), b.Mesh, b.Material, b.Material.Color, Matrix4x4.Identity, b.Bounds, b.Baked, b.Brightest));
        }
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh == null || r.Material == null || !cam.Shows(r.Object.Layer)) continue;
            if (r.Layer == RenderLayer.FirstPerson) { FirstPerson.Add(r); continue; }
            if (r.Layer == RenderLayer.Overlay) { Overlay.Add(r); continue; }
            if (StaticBatches.Qualifies(r)) continue;
            var m = r.Transform.WorldMatrix;
            var bounds = r.Mesh.Bounds.Transformed(m);
            if (!frustum.Intersects(bounds)) continue;
            if (r.Material.IsTransparent) SeeThrough.Add((Vector3.DistanceSquared(bounds.Center, eye), r));
            else Opaques.Add(new Opaque(NearestDistanceSquared(eye, bounds), r.Mesh, r.Material, r.FinalColor, m, bounds, false));
        }
        // Near first, so the depth test throws away hidden pixels before they are shaded.
        Opaques.Sort(NearFirst);
        SeeThrough.Sort(FarFirst);
    }

    public static float NearestDistanceSquared(Vector3 eye, in Bounds b) => Vector3.DistanceSquared(eye, Vector3.Clamp(eye, b.Min, b.Max));
}
